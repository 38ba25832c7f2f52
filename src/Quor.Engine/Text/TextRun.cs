using System.Text;
using Quor.Engine.Maths;
using Quor.Engine.Rendering;

namespace Quor.Engine.Text;

/// <summary>A stretch of plain text drawn in one colour and weight; <see cref="Colored"/> when a colour tag gave the colour.</summary>
public readonly record struct TextRun(int Start, int Length, Color32 Color, bool Bold, bool Colored = false);
