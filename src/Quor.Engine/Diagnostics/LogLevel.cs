/*
 * Ranks severities in ascending order, which EngineLog compares with its minimum.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Quor.Engine.Diagnostics;

public enum LogLevel { Debug, Info, Warning, Error, Exception }
