namespace Quor.Engine.Platform;

/// <summary>Whether the device runs a restricted profile, asked before outside links are opened.</summary>
public interface IRestrictedProfile
{
    bool IsRestrictedProfile { get; }
}

/// <summary>A fixed answer; the desktop has no restricted profile.</summary>
public sealed class FixedRestrictedProfile(bool restricted = false) : IRestrictedProfile
{
    public bool IsRestrictedProfile { get; set; } = restricted;
}
