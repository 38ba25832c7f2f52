using System.IO.Compression;
using Quor.Engine.Diagnostics;

namespace Quor.Engine.Json;

/// <summary>What an extraction did.</summary>
public readonly record struct ArchiveResult(int FilesExtracted, int EntriesSkipped);
