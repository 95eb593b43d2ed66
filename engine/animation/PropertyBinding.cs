/*
 * Connects animation curves, which produce floats, to one live value. Create picks a binding from
 * the member's kind; after that, Read fills a span with the value's parts and Write puts back the
 * ones the mask selects. Ordinary members go through compiled accessors and a codec, the active
 * flag through SetActive, and material kinds through a material fetched anew on each call. A
 * binding keeps its target but no copy of the animated value, so a Read sees what other code last
 * set.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// One animated value on one live object, split into float parts that curves drive. Parts that no curve drives
/// this frame are read back, so a curve on LocalPosition.x leaves y and z alone.
/// </summary>
internal abstract class PropertyBinding
{
    /// <summary>The first of the binding's channels in its table.</summary>
    public int First { get; set; }

    /// <summary>
    /// Number of floats Read fills, so the span given to it must hold at least this many; bit i of
    /// a mask stands for part i.
    /// </summary>
    public abstract int Width { get; }

    public abstract bool Alive { get; }

    public abstract void Read(Span<float> parts);

    /// <summary>Writes the parts whose bit is set in <paramref name="mask"/>.</summary>
    public abstract void Write(ReadOnlySpan<float> parts, int mask);

    /// <summary>
    /// Kinds other than Active need a component and a member, which is why the null checks are
    /// waived here; the material kinds need MaterialProperty as well. Double can share Float's
    /// binding, and Enum can share Int's, because the compiled accessors convert.
    /// </summary>
    public static PropertyBinding Create(AnimatedMember member, SceneObject owner, Component? component) => member.Kind switch
    {
        AnimatedKind.Active => new ActiveBinding(owner),
        AnimatedKind.Float => Member<float, FloatCodec>(member, component!),
        AnimatedKind.Double => Member<float, FloatCodec>(member, component!),
        AnimatedKind.Int or AnimatedKind.Enum => Member<int, IntCodec>(member, component!),
        AnimatedKind.Bool => Member<bool, BoolCodec>(member, component!),
        AnimatedKind.Vector2 => Member<Vector2, FloatsCodec<Vector2>>(member, component!),
        AnimatedKind.Vector3 => Member<Vector3, FloatsCodec<Vector3>>(member, component!),
        AnimatedKind.Vector4 => Member<Vector4, FloatsCodec<Vector4>>(member, component!),
        AnimatedKind.Color => Member<Color, FloatsCodec<Color>>(member, component!),
        AnimatedKind.MaterialFloat or AnimatedKind.MaterialColor or AnimatedKind.MaterialVector =>
            new MaterialBinding(component!, MemberAccess.Get<Material?>(member.Member!), member.MaterialProperty!, member.Kind),
        _ => throw new ArgumentOutOfRangeException(nameof(member), member.Kind, "not an animatable kind"),
    };

    private static PropertyBinding Member<T, TCodec>(AnimatedMember member, Component component) where TCodec : IValueCodec<T>
    {
        // The delegates are cached by member and T, so further bindings to the same member reuse
        // them.
        var (get, set) = MemberAccess.GetSet<T>(member.Member!);
        return new MemberBinding<T, TCodec>(component, get, set);
    }

    private sealed class MemberBinding<T, TCodec>(Component target, Func<object, T> get, Action<object, T> set) : PropertyBinding
        where TCodec : IValueCodec<T>
    {
        public override int Width => TCodec.Width;

        public override bool Alive => !target.IsDestroyed;

        public override void Read(Span<float> parts) => TCodec.Split(get(target), parts);

        public override void Write(ReadOnlySpan<float> parts, int mask)
        {
            // Width 3 gives whole = 0b111. A mask of 0b001 falls short of it, so the current
            // vector is read and Join replaces x alone; a mask of 0b111 replaces everything, so
            // the getter call is skipped and default stands in.
            var whole = (1 << TCodec.Width) - 1;
            set(target, TCodec.Join((mask & whole) == whole ? default! : get(target), parts, mask));
        }
    }

    private sealed class ActiveBinding(SceneObject target) : PropertyBinding
    {
        public override int Width => 1;

        public override bool Alive => !target.IsDestroyed;

        public override void Read(Span<float> parts) => parts[0] = target.ActiveSelf ? 1f : 0f;

        public override void Write(ReadOnlySpan<float> parts, int mask)
        {
            // The flag flips at the midpoint: 0.49 turns the object off, 0.5 turns it on.
            var active = parts[0] >= 0.5f;
            // A curve that holds its value does not call SetActive again each frame.
            if (target.ActiveSelf != active)
                target.SetActive(active);
        }
    }

    /// <summary>A shader value of the material that a renderer's member returns at the time of writing.</summary>
    private sealed class MaterialBinding(Component target, Func<object, Material?> material, string property, AnimatedKind kind) : PropertyBinding
    {
        public override int Width => kind == AnimatedKind.MaterialFloat ? 1 : 4;

        public override bool Alive => !target.IsDestroyed;

        public override void Read(Span<float> parts)
        {
            // Asking the renderer each time follows a swapped material without a new binding. With
            // no material, the parts read as 0, Color.Clear or the zero vector.
            var m = material(target);
            switch (kind)
            {
                case AnimatedKind.MaterialFloat:
                    parts[0] = m?.GetFloat(property) ?? 0f;
                    break;
                case AnimatedKind.MaterialColor:
                    FloatsCodec<Color>.Split(m?.GetColor(property) ?? Color.Clear, parts);
                    break;
                default:
                    FloatsCodec<Vector4>.Split(m?.GetVector(property) ?? Vector4.Zero, parts);
                    break;
            }
        }

        public override void Write(ReadOnlySpan<float> parts, int mask)
        {
            // With no material there is nothing to hold the value, so the write is dropped.
            if (material(target) is not { } m)
                return;
            switch (kind)
            {
                case AnimatedKind.MaterialFloat:
                    m.SetFloat(property, parts[0]);
                    break;
                case AnimatedKind.MaterialColor:
                    // The present colour is fetched first so that undriven channels survive: a
                    // mask of 0b1000 changes the fourth float and keeps the other three.
                    m.SetColor(property, FloatsCodec<Color>.Join(m.GetColor(property), parts, mask));
                    break;
                default:
                    m.SetVector(property, FloatsCodec<Vector4>.Join(m.GetVector(property), parts, mask));
                    break;
            }
        }
    }
}
