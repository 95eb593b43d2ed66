/*
 * Answers lookups by searching the live hierarchies on each call, with no index kept here, so the
 * cost grows with the number of objects. Searches by plain name, tag or type pass a callback to
 * Walk, which goes depth first, scene by scene, until the callback returns true; First wraps it
 * for single results. A name with a slash takes another route: the root is matched here and the
 * rest is left to Transform.Find.
 */
namespace Engine;

/// <summary>Looks objects up by name, path, tag and component type over the open scenes and the kept objects.</summary>
internal static class Finder
{
    public static SceneObject? Find(string nameOrPath)
    {
        // "/UI/Canvas" is trimmed to "UI/Canvas" and split into root "UI" and rest "Canvas". A
        // root without an active match does not end the search, because a later root may bear the
        // same name.
        if (nameOrPath.Contains('/'))
        {
            var path = nameOrPath.TrimStart('/');
            var slash = path.IndexOf('/');
            var rootName = slash < 0 ? path : path[..slash];
            foreach (var scene in Runtime.OpenScenes())
                foreach (var root in scene.roots)
                    if (root.Name == rootName && root.ActiveInHierarchy)
                    {
                        // "/Name" is a root by itself.
                        if (slash < 0)
                            return root;
                        var found = root.Transform.Find(path[(slash + 1)..]);
                        if (found is not null && found.SceneObject.ActiveInHierarchy)
                            return found.SceneObject;
                    }
            return null;
        }
        return First(o => o.Name == nameOrPath, includeInactive: false);
    }

    public static SceneObject? FindWithTag(string tag) => First(o => o.Tag == tag, includeInactive: false);

    public static SceneObject[] FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        Walk(o =>
        {
            if (o.Tag == tag)
                list.Add(o);
            return false;
        }, includeInactive: false);
        return list.ToArray();
    }

    public static T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        T? result = null;
        Walk(o =>
        {
            result = o.GetComponent<T>();
            return result is not null;
        }, includeInactive);
        return result;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        Walk(o =>
        {
            // One list gathers the whole walk, so this relies on GetComponents appending to it.
            o.GetComponents(list);
            return false;
        }, includeInactive);
        return list.ToArray();
    }

    private static SceneObject? First(Func<SceneObject, bool> match, bool includeInactive)
    {
        SceneObject? result = null;
        Walk(o =>
        {
            if (!match(o))
                return false;
            result = o;
            return true;
        }, includeInactive);
        return result;
    }

    /// <summary>Visits objects depth first until <paramref name="visit"/> returns true.</summary>
    private static void Walk(Func<SceneObject, bool> visit, bool includeInactive)
    {
        // The roots are copied first, so a callback that changes the root list does not break the
        // enumeration.
        foreach (var scene in Runtime.OpenScenes())
            foreach (var root in scene.roots.ToArray())
                if (Walk(root, visit, includeInactive))
                    return;
    }

    private static bool Walk(SceneObject o, Func<SceneObject, bool> visit, bool includeInactive)
    {
        // Returning here skips the whole subtree; below an inactive object nothing is active in
        // the hierarchy, so an active-only search loses no match.
        if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy))
            return false;
        if (visit(o))
            return true;
        foreach (var child in o.Transform.children)
            if (Walk(child.SceneObject, visit, includeInactive))
                return true;
        return false;
    }
}
