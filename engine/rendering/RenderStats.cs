namespace Engine;

/// <summary>What one frame's drawing cost: mesh draw calls (static batches count one per material and chunk) and triangles.</summary>
internal readonly record struct RenderStats(int DrawCalls, int Triangles, int BatchedDrawCalls, int Particles);
