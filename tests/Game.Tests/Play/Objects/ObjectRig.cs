using System.Numerics;
using Engine;

namespace Game.Tests.Play.Objects;

/// <summary>
/// A headless host at the 20 ms physics step with the game's types and layer names loaded, and small builders
/// for the objects the level-object tests place by hand.
/// </summary>
internal sealed class ObjectRig : IDisposable
{
    public ObjectRig(float frameSeconds = 0.02f)
    {
        _ = typeof(Game.GameSettings).Assembly;
        Host = new HeadlessHost { FrameSeconds = frameSeconds };
    }

    public HeadlessHost Host { get; }

    public void Dispose() => Host.Dispose();

    public static SceneObject Make(string name, Vector3 position, Transform? parent = null, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Tag = tag };
        if (parent is not null)
            o.Transform.SetParent(parent, false);
        o.Transform.Position = position;
        return o;
    }

    public static SceneObject Place(string template, Vector3 position, Transform? parent = null)
    {
        var o = SceneObject.Instantiate(Template.Load(template), parent);
        o.Transform.Position = position;
        return o;
    }

    /// <summary>A plain dynamic ball of radius 0.5 that gravity pulls and nothing drives.</summary>
    public static Rigidbody Ball(Vector3 position, string tag = "Player")
    {
        var o = Make(tag == "Player" ? "PlayerSphere" : "Ball", position, tag: tag);
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = o.AddComponent<Rigidbody>();
        body.Mass = 0.4f;
        return body;
    }
}
