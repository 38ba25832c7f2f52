/*
 * Answers free-space queries from two settable numbers, without measuring a disk.
 */
using Quor.Engine.Diagnostics;

namespace Quor.Engine.Platform;

/// <summary>Fixed free space, for tests.</summary>
public sealed class FixedStorageInfo(int internalKb = 1024 * 1024, int externalKb = 1024 * 1024) : IStorageInfo
{
    /// <summary>
    /// In kilobytes, so the default 1024 * 1024 is 1 GiB.
    /// </summary>
    public int InternalKb { get; set; } = internalKb;
    public int ExternalKb { get; set; } = externalKb;
    public int AvailableSpaceKb(bool external) => external ? ExternalKb : InternalKb;
}
