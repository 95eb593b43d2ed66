using System.Numerics;
using Engine;

namespace Game.Play;

/// <summary>
/// A test grid of clones for measuring the renderer: <see cref="PerAxis"/>³ copies of a template, spaced
/// <see cref="Distance"/> apart around the origin, made on its first frame. Main thread; lives with its scene.
/// </summary>
public class Instancer : Behaviour
{
    public float Distance = 5f;

    public int PerAxis = 20;

    public Template? Template;

    protected override void Start()
    {
        if (Template is null)
            return;
        var h = PerAxis / 2;
        for (var i = 0; i < PerAxis; i++)
        for (var j = 0; j < PerAxis; j++)
        for (var k = 0; k < PerAxis; k++)
            SceneObject.Instantiate(Template, Distance * new Vector3(i - h, j - h, k - h), Quaternion.Identity);
    }
}
