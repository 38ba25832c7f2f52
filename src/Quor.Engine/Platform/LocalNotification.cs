using System.Globalization;
using System.Text;
using Quor.Engine.Diagnostics;

namespace Quor.Engine.Platform;

/// <summary>One request to the device's local-notification service, as the plug-in receives it.</summary>
public sealed record LocalNotification(
    int Id,
    long DelayMilliseconds,
    string Title,
    string Message,
    string Ticker,
    bool Sound,
    bool Vibrate,
    bool Lights,
    string BigIcon,
    string SmallIcon,
    int Color,
    int ExecuteMode,
    string ActivityClassName,
    long RepeatIntervalMilliseconds = 0)
{
    public bool IsRepeating => RepeatIntervalMilliseconds > 0;
}
