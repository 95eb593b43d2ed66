using System.Numerics;
using Engine;

namespace Game.Play;

/// <summary>
/// Runs a sprite-sheet animation on a material by moving its main-texture window over the frames, bottom-left
/// first, left to right, then row by row upward. Main thread; lives with its scene; the shared material is put
/// back to its whole texture when the app quits.
/// </summary>
public class AnimatedTexture : Behaviour
{
    public Material? material;

    public int columns = 4;

    public int rows = 4;

    public int fps = 30;

    public Vector2 tilingOffset;

    public float TexturePaddingTop;

    public float TexturePaddingRight;

    public float TexturePaddingBottom;

    public float TexturePaddingLeft;

    public int index;

    public Vector2 size;

    public Vector2 offset;

    protected override void Start()
    {
        material ??= GetComponent<Renderer>()?.SharedMaterial;
        size = new Vector2((1f - TexturePaddingLeft - TexturePaddingRight) / columns, (1f - TexturePaddingTop - TexturePaddingBottom) / rows);
        if (material is not null)
            material.MainTextureScale = size - tilingOffset;
    }

    protected override void Update()
    {
        index = (int)(Time.TimeSinceStart * fps) % (columns * rows);
        ShowSprite(index);
    }

    public void ShowSprite(int i)
    {
        var column = i % columns;
        var row = i / columns;
        offset = new Vector2(
            TexturePaddingLeft + column * size.X + tilingOffset.X * 0.5f,
            TexturePaddingBottom + row * size.Y + tilingOffset.Y * 0.5f);
        if (material is not null)
            material.MainTextureOffset = offset;
    }

    protected override void OnApplicationQuit()
    {
        if (material is null)
            return;
        material.MainTextureOffset = Vector2.Zero;
        material.MainTextureScale = Vector2.One;
    }
}
