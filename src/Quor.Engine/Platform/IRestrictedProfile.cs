namespace Quor.Engine.Platform;

/// <summary>Whether the device runs a restricted profile, asked before outside links are opened.</summary>
public interface IRestrictedProfile
{
    bool IsRestrictedProfile { get; }
}
