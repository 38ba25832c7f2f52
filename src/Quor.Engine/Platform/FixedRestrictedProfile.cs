namespace Quor.Engine.Platform;

/// <summary>A fixed answer; the desktop has no restricted profile.</summary>
public sealed class FixedRestrictedProfile(bool restricted = false) : IRestrictedProfile
{
    public bool IsRestrictedProfile { get; set; } = restricted;
}
