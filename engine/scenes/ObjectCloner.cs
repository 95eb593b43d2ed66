/*
 * Duplicates a live hierarchy in two passes tied together by a map from each original object and
 * component to its copy. CopyObject first creates the whole tree and fills the map; CopyMembers
 * then copies values through CopyValue, which swaps mapped references for their copies. Placement,
 * the InvokeCopy calls, the end of construction and activation follow in that order, so activation
 * meets a complete copy.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// Copies a live hierarchy: each object's name, tag, layer, flags and placement, and each component's
/// scene-settable members. References to objects and components inside the copied hierarchy point at
/// their copies; lists, maps, event lists and [Serializable] records are copied; other references are shared.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// A null position or rotation keeps the placement worked out from the original; a given one is
    /// in world space and wins over worldStays. Throws ArgumentException when the original is
    /// destroyed.
    /// </summary>
    public static SceneObject Clone(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldStays)
    {
        if (!original.IsAlive())
            throw new ArgumentException("cannot copy a destroyed object", nameof(original));
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var scene = parent?.SceneObject.Scene ?? Runtime.SceneForNewObjects;
        // The copy is attached to its parent only after the original has been walked, so a parent
        // inside the original does not make the walk meet its own output. The scene is passed only
        // for a root; otherwise the parent decides.
        var copy = CopyObject(original, map, parent is null ? scene : null);
        if (parent is not null)
            copy.Transform.SetParent(parent, worldPositionStays: worldStays);
        // This needs the complete map: a component may refer to one that is created later in the
        // walk. Transforms are in the map too, so their extra members are copied here.
        foreach (var (from, to) in map)
            if (from is Component fromComponent)
                CopyMembers(fromComponent, to, map);
        // After the members: a UI rectangle's copied anchored position would otherwise undo the world placement.
        if (worldStays || parent is null)
        {
            // Without a parent the copied local placement would be read as world placement. An
            // unrotated, unscaled parent at x = 10 with the original at local x = 1 gives a copy
            // at x = 1 until this line moves it to 11.
            copy.Transform.Position = original.Transform.Position;
            copy.Transform.Rotation = original.Transform.Rotation;
        }
        if (position is { } p)
            copy.Transform.Position = p;
        if (rotation is { } r)
            copy.Transform.Rotation = r;
        // A separate loop, so that each InvokeCopy call finds the members of the other copied
        // components already set.
        foreach (var (from, to) in map)
            if (from is Component fromComponent)
                ((Component)to).InvokeCopy(fromComponent);
        SceneBuilder.FinishConstruction(copy);
        Runtime.Activate(copy);
        return copy;
    }

    private static SceneObject CopyObject(SceneObject original, Dictionary<object, object> map, Scene? scene)
    {
        // The transform is created with the original's own type, so a special transform stays one.
        var transform = (Transform)Activator.CreateInstance(original.Transform.GetType())!;
        var copy = new SceneObject(original.Name, transform, scene, constructing: true)
        {
            Tag = original.Tag,
            Layer = original.Layer,
            IsStatic = original.IsStatic,
        };
        map[original] = copy;
        map[original.Transform] = transform;
        transform.LocalPosition = original.Transform.LocalPosition;
        transform.LocalRotation = original.Transform.LocalRotation;
        transform.LocalScale = original.Transform.LocalScale;
        foreach (var c in original.components)
        {
            // The transform already came with the object. A destroyed component gets no map entry,
            // so references to it keep pointing at the original.
            if (c is Transform || c.IsDestroyed)
                continue;
            map[c] = copy.AddComponent(c.GetType());
        }
        foreach (var child in original.Transform.children)
        {
            var childCopy = CopyObject(child.SceneObject, map, null);
            childCopy.Transform.SetParent(transform, worldPositionStays: false);
        }
        // Copies the object's own flag, not its state in the hierarchy: a child that is off only
        // because its parent is off stays switched on itself.
        copy.SetActive(original.ActiveSelf);
        return copy;
    }

    private static void CopyMembers(Component from, object to, Dictionary<object, object> map)
    {
        foreach (var member in SceneMember.For(from.GetType()).Values)
        {
            // Placement was copied with the object; only what a special transform adds is copied here.
            if (member.DeclaringType == typeof(Transform))
                continue;
            object? value;
            try
            {
                value = member.Get(from);
            }
            catch (TargetInvocationException)
            {
                // A getter that throws costs only this member; the copy keeps the value it was
                // created with.
                continue;
            }
            var copied = CopyValue(value, member.Type, map);
            if (member.ReadOnly)
            {
                // A member without a setter keeps the instance the copy already owns, and only its
                // contents are replaced. CopyValue has run by then, so the items already point
                // into the copy.
                FillInPlace(member.Get(to), copied);
                continue;
            }
            member.Set(to, copied);
        }
    }

    /// <summary>
    /// Acts only when target and source are both lists or both event lists; other pairs, null
    /// included, leave the target untouched.
    /// </summary>
    private static void FillInPlace(object? target, object? source)
    {
        switch (target)
        {
            case IList list when source is IList items:
                list.Clear();
                foreach (var item in items)
                    list.Add(item);
                break;
            case IEventList events when source is IEventList from:
                events.Entries.Clear();
                events.Entries.AddRange(from.Entries);
                break;
        }
    }

    private static object? CopyValue(object? value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string or Template:
                return value;
            case SceneObject or Component:
                // A reference that leads out of the copied hierarchy has no map entry and stays
                // shared with the original.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case IEventList events:
            {
                // Only the configured entries are carried over; the new list starts without the
                // listeners that code added to the original.
                var copy = (IEventList)Activator.CreateInstance(value.GetType())!;
                foreach (var e in events.Entries)
                    copy.Entries.Add(CopyEntry(e, map));
                return copy;
            }
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++)
                    copy.SetValue(CopyValue(array.GetValue(i), array.GetType().GetElementType()!, map), i);
                return copy;
            }
        }
        var type = value.GetType();
        // Plain values such as int need no copy, but a [Serializable] struct goes on to the record
        // branch because its members may hold references to remap.
        if (type.IsValueType && !IsRecord(type))
            return value;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            var element = type.GetGenericArguments()[0];
            foreach (var item in (IList)value)
                copy.Add(CopyValue(item, element, map));
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            var element = type.GetGenericArguments()[1];
            // Keys are reused as they are; only the values are copied and remapped.
            foreach (DictionaryEntry entry in (IDictionary)value)
                copy[entry.Key] = CopyValue(entry.Value, element, map);
            return copy;
        }
        if (IsRecord(type))
        {
            var copy = Activator.CreateInstance(type)!;
            foreach (var member in SceneMember.For(type).Values)
            {
                var copied = CopyValue(member.Get(value), member.Type, map);
                if (member.ReadOnly)
                    FillInPlace(member.Get(copy), copied);
                else
                    member.Set(copy, copied);
            }
            return copy;
        }
        return value;
    }

    /// <summary>
    /// The assemblies of object and Vector3 are excluded because library types there can carry
    /// [Serializable] too; DateTime, for one, is passed on whole and not taken apart by member. The
    /// attribute is not inherited, so a derived class needs its own.
    /// </summary>
    private static bool IsRecord(Type type) => type.IsDefined(typeof(SerializableAttribute), false) && !type.IsPrimitive && !type.IsEnum &&
                                               type.Assembly != typeof(object).Assembly && type.Assembly != typeof(Vector3).Assembly;

    private static EventEntry CopyEntry(EventEntry entry, Dictionary<object, object> map)
    {
        // A call aimed at an object inside the copied hierarchy is aimed at that object's copy; an
        // outside or null target is kept. The argument below follows the same rule when it is an
        // object or component.
        var target = entry.Target is not null && map.TryGetValue(entry.Target, out var t) ? (SceneObject)t : entry.Target;
        var copy = entry.CopyWith(target);
        if (copy.Argument is SceneObject or Component && map.TryGetValue(copy.Argument, out var arg))
            copy.Argument = arg;
        return copy;
    }
}
