using System.Globalization;
using Core.Json;
using Quor.Engine.Maths;

namespace QuorCasual.FTUESystem;

/// <summary>
/// A runner of first-play tweaks: told of scene loads and unloads by <see cref="FTUEController"/>, it tests each of
/// its tweaks and starts the routine of each one that applies on the controller's object.
/// </summary>
public abstract class AbstractFTUE
{
    public const string LOG_CHANNEL = "FTUE Tweak";

    public abstract void SceneLoaded(string scene);

    public abstract void SceneUnloaded(string scene);

    public abstract void Destroy();

    public abstract bool CheckTweak(ValidationData? data);

    /// <summary>A debug line on a named channel, written only while that channel is switched on.</summary>
    protected static void ChannelLog(string channel, string text, Color color)
    {
        if (!DebugController.IsInstanceValid || DebugController.Instance?.ShowLogs(channel) != true) return;
        Debug.Log(text, color, Debug.Priority.Important);
    }

    protected static void TweakLog(string text) => ChannelLog(LOG_CHANNEL, text, Color.Green);

    /// <summary>The parameter at a position as text; a missing one logs and gives none, so its tweak is skipped.</summary>
    protected static string? Text(string[]? parameters, int index, string tweak)
    {
        if (parameters != null && index < parameters.Length && parameters[index] != null) return parameters[index];
        Debug.LogWarning("[" + tweak + "] The tweak needs a parameter " + index + "; it is skipped");
        return null;
    }

    /// <summary>The parameter at a position as a whole number; a missing or malformed one logs and gives none.</summary>
    protected static int? Whole(string[]? parameters, int index, string tweak)
    {
        if (Text(parameters, index, tweak) is not { } text) return null;
        if (int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
        Debug.LogWarning("[" + tweak + "] The parameter " + index + " is not a whole number: '" + text + "'; the tweak is skipped");
        return null;
    }

    /// <summary>The parameter at a position as a finite decimal number; a missing or malformed one logs and gives none.</summary>
    protected static float? Decimal(string[]? parameters, int index, string tweak)
    {
        if (Text(parameters, index, tweak) is not { } text) return null;
        if (float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)) return value;
        Debug.LogWarning("[" + tweak + "] The parameter " + index + " is not a number: '" + text + "'; the tweak is skipped");
        return null;
    }
}
