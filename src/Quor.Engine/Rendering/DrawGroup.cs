namespace Quor.Engine.Rendering;

/// <summary>One GPU draw: consecutive batches sharing blend mode, clip and target, with their textures bound side by side.</summary>
/// <param name="FirstBatch">the first batch with triangles in the draw</param>
/// <param name="EndBatch">one past the last batch of the draw</param>
/// <param name="FirstTexture">where the draw's textures begin in <see cref="DrawGroups.Textures"/></param>
/// <param name="TextureCount">how many textures the draw binds (a null one stands for the untextured white)</param>
/// <param name="IndexCount">the triangle corners of all its batches</param>
public readonly record struct DrawGroup(int FirstBatch, int EndBatch, int FirstTexture, int TextureCount, int IndexCount);
