using Quor.Engine.Diagnostics;

namespace Quor.Engine.Platform;

/// <summary>Free storage of the device in whole kilobytes (internal, or external when asked).</summary>
public interface IStorageInfo
{
    /// <summary>Free kilobytes; values beyond the 32-bit range answer <see cref="int.MaxValue"/>.</summary>
    int AvailableSpaceKb(bool external);
}
