using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Scenes;
using Quor.Engine.UI;
using QuorCasual.AppManager;

namespace TamblinGames;

/// <summary>The device's free storage, in kilobytes and in megabytes rounded to two decimals.</summary>
public static class DiskSpacePlugin
{
    public static int AvailableSpaceKb => EngineServices.Storage.AvailableSpaceKb(false);
    public static float AvailableSpaceMb => ToMb(AvailableSpaceKb);
    public static int AvailableExternalSpaceKb => EngineServices.Storage.AvailableSpaceKb(true);
    public static float AvailableExternalSpaceMb => ToMb(AvailableExternalSpaceKb);

    /// <summary>Kilobytes as megabytes to two decimals (single precision, halves to even).</summary>
    public static float ToMb(int kb) => MathF.Round(kb * (1f / 1024f) * 100f, MidpointRounding.ToEven) / 100f;
}
