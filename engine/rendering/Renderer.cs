using System.Numerics;

namespace Engine;

/// <summary>
/// What draws a mesh with a material. Renderers share their <see cref="SharedMaterial"/>; reading
/// <see cref="Material"/> gives this renderer a copy of its own on first use (changes to it touch no other
/// renderer), and assigning <see cref="SharedMaterial"/> again drops that copy. Whether the renderer is in
/// view of any camera is worked out once per frame, headless too; components on the same object that
/// override OnBecameVisible / OnBecameInvisible hear of each change (while their object is active, even
/// when they are switched off themselves).
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material? sharedMaterial;
    private Material? ownMaterial;
    private Bounds worldBounds;
    private int boundsTransformVersion = -1;
    private int boundsMeshVersion = -1;
    private Mesh? boundsMesh;
    private Matrix4x4 normalMatrix;
    private int normalTransformVersion = -1;

    private protected Renderer()
    {
    }

    /// <summary>The material drawn with; scene files give {"asset": "materials/NAME"}. Null draws in the error colour.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            ownMaterial = null;
        }
    }

    /// <summary>This renderer's own copy of its material, made from the shared one on first use.</summary>
    public Material Material
    {
        get
        {
            if (ownMaterial is null || !ReferenceEquals(ownMaterial, sharedMaterial))
            {
                ownMaterial = sharedMaterial is null ? new Material { Name = "Material (Instance)" } : new Material(sharedMaterial);
                sharedMaterial = ownMaterial;
            }
            return ownMaterial;
        }
    }

    /// <summary>In view of at least one enabled camera as of this frame's render phase.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>The world-space box around what this renderer draws.</summary>
    public Bounds Bounds
    {
        get
        {
            var mesh = DrawnMesh;
            if (mesh is null)
                return new Bounds(Transform.Position, default);
            var t = Transform;
            if (t.Version != boundsTransformVersion || mesh.Version != boundsMeshVersion || !ReferenceEquals(mesh, boundsMesh))
            {
                worldBounds = LocalBounds(mesh).Transform(t.LocalToWorld);
                boundsTransformVersion = t.Version;
                boundsMeshVersion = mesh.Version;
                boundsMesh = mesh;
            }
            return worldBounds;
        }
    }

    /// <summary>Index in the render system's list; -1 while not registered.</summary>
    internal int RenderSlot { get; set; } = -1;

    /// <summary>Bit i: in view of the i-th camera drawn this frame (the first 32), as the render phase found.</summary>
    internal uint SeenByCameras { get; set; }

    /// <summary>The inverse transpose of the object's rotation and scale, kept until the object moves.</summary>
    internal Matrix4x4 WorldNormalMatrix
    {
        get
        {
            var t = Transform;
            if (t.Version != normalTransformVersion)
            {
                normalMatrix = MeshMath.NormalMatrix(t.LocalToWorld);
                normalTransformVersion = t.Version;
            }
            return normalMatrix;
        }
    }

    internal abstract Mesh? DrawnMesh { get; }

    internal abstract Bounds LocalBounds(Mesh mesh);

    protected sealed override void OnEnable() => Runtime.GetSystem<RenderSystem>().Add(this);

    protected sealed override void OnDisable() => Runtime.FindSystem<RenderSystem>()?.Remove(this);
}
