namespace Quor.Engine.Platform;

/// <summary>Where the program keeps and finds its files.</summary>
public interface IPaths
{
    /// <summary>The folder for the player's data (settings, save game, cached content).</summary>
    string PersistentDataPath { get; }
    /// <summary>The built-in content folder that ships with the program.</summary>
    string ContentPath { get; }
    /// <summary>The built-in resources folder (documents, fonts) read by path.</summary>
    string ResourcesPath { get; }
    string TemporaryPath { get; }
    string AppVersion { get; }
    string PlatformName { get; }
}
