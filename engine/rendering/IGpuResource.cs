namespace Engine;

/// <summary>Something that lives in the graphics context and must be freed while it still exists.</summary>
internal interface IGpuResource
{
    void Release();
}
