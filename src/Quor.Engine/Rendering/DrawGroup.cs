namespace Quor.Engine.Rendering;

/// <summary>One GPU draw: batches sharing blend mode, clip and target, with their textures bound side by side.</summary>
/// <param name="First">where the draw's batches begin in <see cref="DrawGroups.Order"/></param>
/// <param name="End">one past where they end there</param>
/// <param name="FirstTexture">where the draw's textures begin in <see cref="DrawGroups.Textures"/></param>
/// <param name="TextureCount">how many textures the draw binds (a null one stands for the untextured white)</param>
/// <param name="IndexCount">the triangle corners of all its batches</param>
public readonly record struct DrawGroup(int First, int End, int FirstTexture, int TextureCount, int IndexCount);
