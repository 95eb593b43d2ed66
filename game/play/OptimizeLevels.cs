/*
 * Sorts the children of the active scene's "Level" and "Level Stucked" roots under named group
 * objects, so that scenery and gates can be batched apart from what moves. Setup finds both roots
 * and passes each to DoSortChildren, which gathers the pieces, has them classified into shared
 * static lists, reparents every list under its group and then sets batching. Classifying a piece
 * can also lift nested elements out of it. The lists and sortRoot belong to the sort in progress,
 * so sorts must run one after another, and batching must follow the reparenting.
 */
using System.Collections;
using Engine;
using Framework;

namespace Game.Play;

/// <summary>
/// Regroups a level's loosely authored hierarchy before play into five groups by what each piece is (power-ups,
/// shape gates, moving pieces, static scenery, triggers) and batches the static groups; moving pieces with many
/// meshes get the same treatment inside themselves. Runs once per level start on the main thread; its lists are
/// rebuilt for every root it sorts.
/// </summary>
public static class OptimizeLevels
{
    public enum ElementType
    {
        None = 0,
        Static = 1,
        Dynamic = 2,
        PowerUp = 3,
        MorphCubes = 4,
        Trigger = 5,
    }

    /// <summary>
    /// Groups are found again by these exact names. Without the leading "- ", a second pass would
    /// sort the group itself as a piece instead of opening it.
    /// </summary>
    public const string powerUpsName = "- Power Ups";
    public const string morphCubesName = "- Morph Cubes";
    public const string dynamicLevelName = "- Dynamic";
    public const string staticLevelName = "- Static";
    public const string triggersName = "- Triggers";

    /// <summary>Every group name begins with it; a later pass recognises groups by it.</summary>
    private const string groupPrefix = "- ";

    public static Transform? levelRoot;
    public static Transform? levelStuckedRoot;
    /// <summary>
    /// The lists hold the latest sort only; with batching on, that may be the inside of a moving
    /// piece and not a level root.
    /// </summary>
    public static List<Transform> powerUps = new();
    public static List<Transform> morphCubes = new();
    public static List<Transform> dynamicLevel = new();
    public static List<Transform> staticLevel = new();
    public static List<Transform> triggers = new();

    /// <summary>The root being sorted: moving pieces pulled out of static ones go here.</summary>
    private static Transform? sortRoot;

    /// <summary>
    /// With setupBatching false the regrouping still happens, but batching components already on
    /// the static and gate groups are disabled and moving pieces are not sorted inside.
    /// </summary>
    public static void Setup(bool setupBatching)
    {
        // Both lookups come before any sorting, so a duplicate of either name leaves both roots
        // untouched.
        try
        {
            levelRoot = FindRootObject("Level");
            levelStuckedRoot = FindRootObject("Level Stucked");
        }
        catch (InvalidOperationException e)
        {
            DebugHelper.LogError(e.Message);
            return;
        }
        if (levelRoot is null)
        {
            DebugHelper.LogError("OptimizeLevels: the scene has no root object \"Level\"; the level is left as authored");
            return;
        }
        DoSortChildren(levelRoot, setupBatching, 8);
        if (levelStuckedRoot is not null)
            DoSortChildren(levelStuckedRoot, setupBatching, 8);
    }

    /// <summary>The root object with exactly that name in the first loaded scene holding one; two in one scene is an error.</summary>
    public static Transform? FindRootObject(string name)
    {
        var scene = Scenes.Active;
        if (scene is null)
            return null;
        Transform? found = null;
        foreach (var root in scene.RootObjects)
        {
            if (root.Name != name)
                continue;
            if (found is not null)
                throw new InvalidOperationException($"OptimizeLevels: scene \"{scene.Name}\" has two root objects named \"{name}\"; the level is left as authored");
            found = root.Transform;
        }
        return found;
    }

    public static void DoSortChildren(Transform root, bool setupBatching, int minAnimBatchMeshes)
    {
        var sortList = new List<Transform>();
        foreach (var child in root.Children)
        {
            if (child.CompareTag("Player"))
                continue;
            // An existing group is opened up: its children are classified afresh, while the group
            // object stays and is reused by CreateParent.
            if (child.SceneObject.Name.StartsWith(groupPrefix, StringComparison.Ordinal))
                sortList.AddRange(child.Children);
            else
                sortList.Add(child);
        }
        DoSortElements(sortList, root);

        if (DirectChild(root, staticLevelName) is { } statics)
            SetBatching(statics, setupBatching);
        if (DirectChild(root, morphCubesName) is { } gates)
            SetBatching(gates, setupBatching);

        if (!setupBatching || DirectChild(root, dynamicLevelName) is not { } dynamics)
            return;
        // Read from the hierarchy and not from dynamicLevel, because each nested sort replaces the
        // static lists.
        foreach (var piece in dynamics.Children.ToArray())
        {
            // The threshold is inclusive: at 8, a piece with 7 renderers is left alone and one
            // with 8 gets groups of its own inside it.
            if (piece.SceneObject.GetComponentsInChildren<MeshRenderer>().Length >= minAnimBatchMeshes)
                DoSortChildren(piece, true, 8);
        }
    }

    public static void DoSortElements(List<Transform> sortList, Transform root)
    {
        powerUps = new List<Transform>();
        morphCubes = new List<Transform>();
        dynamicLevel = new List<Transform>();
        staticLevel = new List<Transform>();
        triggers = new List<Transform>();
        sortRoot = root;
        foreach (var piece in sortList)
            AssignLevelElement(piece, InvestigateLevelHierarchy(piece));
        // The group calls run after all classifying, and a later SetParent wins: a nested
        // "PowerUp" that also has a Rigidbody can be in two lists and then ends under "- Dynamic".
        CreateParent(root, powerUps, powerUpsName, 0);
        CreateParent(root, morphCubes, morphCubesName, 0);
        CreateParent(root, dynamicLevel, dynamicLevelName, 0);
        CreateParent(root, staticLevel, staticLevelName, 0);
        CreateParent(root, triggers, triggersName, 0);
    }

    /// <summary>
    /// Returns the type of the piece itself, which the caller must list; elements nested in it are
    /// listed here as a side effect. The first matching test decides: a "ShiftCube" with a
    /// Rigidbody is Dynamic, but a "PowerUp" with one is PowerUp. A piece caught by these early
    /// tests keeps its children. sortRoot must be set beforehand.
    /// </summary>
    public static ElementType InvestigateLevelHierarchy(Transform piece)
    {
        var o = piece.SceneObject;
        if (o.CompareTag("PowerUp") || o.CompareTag("Puzzle"))
            return ElementType.PowerUp;
        if (o.GetComponent<Rigidbody>() is not null)
            return ElementType.Dynamic;
        if (o.CompareTag("ShiftCube"))
            return ElementType.MorphCubes;
        if (o.Tag.Contains("Trigger", StringComparison.Ordinal))
            return ElementType.Trigger;
        if (o.GetComponent<Animator>() is not null)
            return ElementType.Dynamic;

        // With an animator below, the children are judged one by one. An animated arm beside a
        // plain base gives Dynamic and Static, so only the arm leaves; if both were Dynamic, the
        // piece would move whole.
        if (HasUnspecialAnimatorBelow(piece))
        {
            // A copy, since SetParent below takes children out of the piece while the loop runs.
            var children = piece.Children.ToArray();
            var types = new ElementType[children.Length];
            var allDynamic = true;
            for (var i = 0; i < children.Length; i++)
            {
                types[i] = InvestigateLevelHierarchy(children[i]);
                allDynamic &= types[i] == ElementType.Dynamic;
            }
            if (allDynamic)
                return ElementType.Dynamic;
            for (var i = 0; i < children.Length; i++)
            {
                if (types[i] != ElementType.Dynamic)
                    continue;
                // Into the root being sorted, not always "Level": a piece of "Level Stucked" stays in its own root.
                children[i].SetParent(sortRoot, worldPositionStays: true);
                AssignLevelElement(children[i], ElementType.Dynamic);
            }
        }

        // These searches lift out what is still inside the piece, so that it is not batched as
        // scenery. The recursion above may have listed an element already; moving it to the same
        // group again changes nothing.
        AssignLevelElement(FindChildrenWithTag(piece, "PowerUp", true), ElementType.PowerUp);
        AssignLevelElement(FindChildrenWithTag(piece, "Puzzle", true), ElementType.PowerUp);
        var bodies = new List<Rigidbody>();
        foreach (var child in piece.Children)
            child.SceneObject.GetComponentsInChildren(bodies, includeInactive: true);
        foreach (var body in bodies)
        {
            if (body.Transform != piece)
                AssignLevelElement(body.Transform, ElementType.Dynamic);
        }
        AssignLevelElement(FindChildrenWithTag(piece, "ShiftCube", true), ElementType.MorphCubes);
        AssignLevelElement(FindChildrenSimilarTo(piece, "Trigger", false, true), ElementType.Trigger);
        return ElementType.Static;
    }

    public static void AssignLevelElement(Transform piece, ElementType type)
    {
        // None has no case, so such a piece enters no list and keeps its parent.
        switch (type)
        {
            case ElementType.Static: staticLevel.Add(piece); break;
            case ElementType.Dynamic: dynamicLevel.Add(piece); break;
            case ElementType.PowerUp: powerUps.Add(piece); break;
            case ElementType.MorphCubes: morphCubes.Add(piece); break;
            case ElementType.Trigger: triggers.Add(piece); break;
        }
    }

    public static void AssignLevelElement(IEnumerable<Transform> pieces, ElementType type)
    {
        foreach (var piece in pieces)
            AssignLevelElement(piece, type);
    }

    /// <summary>
    /// A list longer than minElementCount gets a group; otherwise its pieces go straight under
    /// elementRoot. With 0 a single piece gets a group; with 3, three pieces would not.
    /// </summary>
    public static void CreateParent(Transform elementRoot, List<Transform> elements, string parentName, int minElementCount)
    {
        if (elements.Count == 0)
            return;
        var group = elementRoot;
        if (elements.Count > minElementCount)
        {
            group = DirectChild(elementRoot, parentName) ?? NewGroup(elementRoot, parentName);
        }
        // World placement is kept, so a piece lifted out of a shifted or turned parent does not
        // jump.
        foreach (var piece in elements)
            piece.SetParent(group, worldPositionStays: true);
    }

    public static List<Transform> FindChildrenWithTag(Transform parent, string tag, bool recursive)
    {
        var found = new List<Transform>();
        Collect(parent, recursive, found, c => c.CompareTag(tag));
        return found;
    }

    public static List<Transform> FindChildrenSimilarTo(Transform parent, string tagOrName, bool name, bool recursive)
    {
        var found = new List<Transform>();
        Collect(parent, recursive, found, c => c.Tag.Contains(tagOrName, StringComparison.Ordinal)
                                               || (name && c.SceneObject.Name.Contains(tagOrName, StringComparison.Ordinal)));
        return found;
    }

    /// <summary>True for an animator on a pick-up, which turns but does not make its piece a moving one.</summary>
    public static bool SpecialAnimatorMatch(Animator animator) => animator.CompareTag("PowerUp");

    /// <summary>
    /// A new component has skipFrames 0 and batches when enabled, so the group must be filled
    /// first.
    /// </summary>
    public static void SetBatching(Transform batchingGroup, bool state)
    {
        var batching = batchingGroup.SceneObject.GetComponent<LocalStaticBatching>();
        if (batching is not null)
            batching.Enabled = state;
        else if (state)
            batchingGroup.SceneObject.AddComponent<LocalStaticBatching>();
    }

    /// <summary>
    /// Lazy and single-pass: a second loop over the result goes on with the same, already advanced
    /// enumerator.
    /// </summary>
    public static IEnumerable<Transform> ConvertToIEnumerable(IEnumerator enumerator)
    {
        while (enumerator.MoveNext())
        {
            if (enumerator.Current is Transform t)
                yield return t;
        }
    }

    private static bool HasUnspecialAnimatorBelow(Transform piece)
    {
        foreach (var child in piece.Children)
        {
            foreach (var animator in child.SceneObject.GetComponentsInChildren<Animator>(includeInactive: true))
            {
                if (!SpecialAnimatorMatch(animator))
                    return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Searches depth first; parent itself is not tested. A match ends its branch: of a "PowerUp"
    /// inside a "PowerUp" just the outer is found, and it carries the inner along.
    /// </summary>
    private static void Collect(Transform parent, bool recursive, List<Transform> found, Func<Transform, bool> match)
    {
        foreach (var child in parent.Children)
        {
            if (match(child))
                found.Add(child);
            else if (recursive)
                Collect(child, true, found, match);
        }
    }

    /// <summary>
    /// Looks no deeper, because sorted moving pieces hold groups of the same names further down.
    /// </summary>
    private static Transform? DirectChild(Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.SceneObject.Name == name)
                return child;
        }
        return null;
    }

    private static Transform NewGroup(Transform parent, string name)
    {
        var group = new SceneObject(name).Transform;
        group.SetParent(parent, worldPositionStays: false);
        return group;
    }
}
