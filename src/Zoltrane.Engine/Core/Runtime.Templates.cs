using System.Numerics;

namespace Zoltrane.Engine;

// Instances of templates, and the reuse of a reusable template's trees.
public sealed partial class Runtime
{
    // ---- templates ---------------------------------------------------------------------------

    public GameObject? Instantiate(Template? template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (template == null) { Log.Warning("Instantiate called with a missing template"); return null; }
        if (template.Build == null) { Log.Warning($"Template \"{template.Path}\" is a picture, not an object"); return null; }
        BeginBuild();
        GameObject? root = null;
        try
        {
            root = BuildTree(template);
            if (root != null)
            {
                if (parent != null) root.Transform.SetParent(parent);
                root.Transform.Position = position;
                root.Transform.Rotation = rotation;
            }
        }
        catch (Exception e) { Log.Error($"Template \"{template.Path}\" failed to build: {e}"); }
        finally { EndBuild(); }
        return root;
    }

    /// <summary>Instantiates under <paramref name="parent"/>, keeping the template's own local placement.</summary>
    public GameObject? Instantiate(Template? template, Transform? parent)
    {
        if (template?.Build == null) { Log.Warning($"Instantiate called with a missing template ({template?.Path ?? "null"})"); return null; }
        BeginBuild();
        GameObject? root = null;
        try
        {
            root = BuildTree(template);
            if (root != null && parent != null)
            {
                var lp = root.Transform.LocalPosition; var lr = root.Transform.LocalRotation;
                root.Transform.SetParent(parent);
                root.Transform.LocalPosition = lp; root.Transform.LocalRotation = lr;
            }
        }
        catch (Exception e) { Log.Error($"Template \"{template.Path}\" failed to build: {e}"); }
        finally { EndBuild(); }
        return root;
    }

    public GameObject? Instantiate(string path, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(Templates.Load(path), position, rotation, parent);

    // ---- reuse of template trees ---------------------------------------------------------------
    //
    // A destroyed instance of a reusable template is destroyed as far as the scene can tell: its root
    // object, its behaviours and its rigid bodies are gone for good, and references to them say so.
    // What the builder made below the root, and the root's own renderers and colliders, are taken out
    // of the scene and kept; the next instance is a new root object that takes them over and is wired.

    /// <summary>Trees kept for reuse per reusable template at the most; past this, destroyed ones go.</summary>
    const int KeptTreesPerTemplate = 24;
    readonly Dictionary<Template, Stack<GameObject>> keptTrees = new();
    int keptTreeCount;
    // What the kept trees hold: the scene's lists keep room for all of it, so a tree coming back never grows one.
    int keptObjects, keptComponents, keptColliders;
    /// <summary>While a scene unloads or the runtime shuts down, destroyed trees are not kept.</summary>
    bool keepingTrees = true;

    /// <summary>Instances of templates made so far, built or reused, for benchmarks that tell build frames apart.</summary>
    public long InstantiatedCount { get; private set; }
    /// <summary>Destroyed instances of reusable templates whose parts wait for the next instance; they are in no list of the scene.</summary>
    public int KeptTreeCount => keptTreeCount;

    /// <summary>The template's tree, built or made of a destroyed instance's parts, and wired when the template is reusable.</summary>
    GameObject? BuildTree(Template template)
    {
        InstantiatedCount++;
        if (template.Wire == null) return template.Build!(this);
        var root = TakeKeptTree(template) ?? BuildShell(template);
        if (root == null) return null;
        int before = behaviours.Count;
        template.Wire(this, root);
        template.WiredBehaviours = Math.Max(template.WiredBehaviours, behaviours.Count - before);
        return root;
    }

    /// <summary>A new tree of a reusable template, not yet wired.</summary>
    GameObject? BuildShell(Template template)
    {
        var root = template.Build!(this);
        if (root == null) return null;
        MarkShell(root, template);
        root.ReuseTemplate = template;
        template.RootPosition = root.Transform.LocalPosition;
        template.RootRotation = root.Transform.LocalRotation;
        template.RootScale = root.Transform.LocalScale;
        return root;
    }

    /// <summary>
    /// Builds trees of a reusable template ahead of need until <paramref name="count"/> are kept (at
    /// most <see cref="KeptTreesPerTemplate"/>), so the first instances in play cost no more than
    /// later ones. They wait outside the scene like a destroyed instance's parts; a scene load forgets them.
    /// </summary>
    public void Prepare(Template? template, int count)
    {
        if (template?.Wire == null) { Log.Warning($"Prepare: \"{template?.Path ?? "null"}\" is no reusable template"); return; }
        if (!keptTrees.TryGetValue(template, out var stack)) keptTrees[template] = stack = new Stack<GameObject>();
        count = Math.Min(count, KeptTreesPerTemplate);
        while (stack.Count < count)
        {
            GameObject? root = null;
            BeginBuild();
            try { root = BuildShell(template); }
            catch (Exception e) { Log.Error($"Template \"{template.Path}\" failed to build: {e}"); }
            finally { EndBuild(); }
            if (root == null) return;
            Retire(root, template);
            stack.Push(root);
            keptTreeCount++;
        }
        ReserveForKeptTrees();
    }

    /// <summary>Marks what the builder made: that part of the tree is kept, the rest goes when an instance is destroyed.</summary>
    void MarkShell(GameObject go, Template template)
    {
        go.ShellOf = template;
        var cs = go.components;
        for (int i = 0; i < cs.Count; i++)
        {
            cs[i].InShell = true;
            if (cs[i] is (Behaviour or Rigidbody) && !template.StatefulShellWarned)
            {
                template.StatefulShellWarned = true;
                Log.Warning($"Template \"{template.Path}\" builds a {cs[i].GetType().Name} outside its wiring; it keeps its state from one use to the next");
            }
        }
        for (int i = 0; i < go.Transform.ChildCount; i++) MarkShell(go.Transform.GetChild(i).GameObject, template);
    }

    /// <summary>A new root holding a kept tree's parts, back in the scene at the template's own placement; null when none is kept.</summary>
    GameObject? TakeKeptTree(Template template)
    {
        if (!keptTrees.TryGetValue(template, out var stack) || stack.Count == 0) return null;
        var old = stack.Pop();
        keptTreeCount--;
        keptObjects--;   // the old root stays destroyed; a new one takes its place
        var root = CreateObject(old.Name);
        root.Tag = old.Tag;
        root.ShellOf = template;
        root.ReuseTemplate = template;
        (root.components, old.components) = (old.components, root.components);
        ReturnComponentList(old);
        var cs = root.components;
        for (int i = 0; i < cs.Count; i++) cs[i].GameObject = root;
        var t = root.Transform;
        // Past every version the moved components saw on the old root, so none takes its cache for current.
        t.Version = old.Transform.Version + 1;
        while (old.Transform.ChildCount > 0) old.Transform.GetChild(0).SetParentRaw(t);
        t.LocalPosition = template.RootPosition;
        t.LocalRotation = template.RootRotation;
        t.LocalScale = template.RootScale;
        ReviveComponents(root);
        for (int i = 0; i < t.ChildCount; i++) Revive(t.GetChild(i).GameObject);
        return root;
    }

    /// <summary>Back into the scene: the objects in creation order (parents first), each one's components attached again.</summary>
    void Revive(GameObject go)
    {
        go.IsDestroyed = false;
        keptObjects--;
        objects.Add(go);
        ReviveComponents(go);
        for (int i = 0; i < go.Transform.ChildCount; i++) Revive(go.Transform.GetChild(i).GameObject);
    }

    void ReviveComponents(GameObject go)
    {
        var cs = go.components;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            c.IsDestroyed = false;
            keptComponents--;
            if (c is Collider) keptColliders--;
            components.Add(c);
            c.OnAttached();
        }
    }

    /// <summary>Keeps a destroyed instance's parts when there is room; false when it is to be destroyed outright.</summary>
    bool TryKeepTree(GameObject root)
    {
        var template = root.ReuseTemplate!;
        if (!keepingTrees) return false;
        if (!keptTrees.TryGetValue(template, out var stack)) keptTrees[template] = stack = new Stack<GameObject>();
        if (stack.Count >= KeptTreesPerTemplate) return false;
        Retire(root, template);
        root.Transform.SetParentRaw(null);
        stack.Push(root);
        keptTreeCount++;
        ReserveForKeptTrees();
        return true;
    }

    /// <summary>
    /// Destroys what the wiring and the ride added (behaviours, rigid bodies, objects added later, with
    /// their usual hooks) and takes the builder's parts out of the scene, in the order <see cref="DestroyNow"/> keeps.
    /// </summary>
    void Retire(GameObject go, Template template)
    {
        for (int i = go.Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = go.Transform.GetChild(i).GameObject;
            if (child.ShellOf == template) Retire(child, template);
            else DestroyNow(child);
        }
        var cs = go.components;
        for (int i = cs.Count - 1; i >= 0; i--)
        {
            var c = cs[i];
            if (!c.InShell) { DestroyComponentNow(c); continue; }
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            try { c.OnDetached(); }
            catch (Exception e) { Log.Error($"{c.GetType().Name} on '{go.Name}': detach failed: {e.Message}"); }
            components.Remove(c);
            keptComponents++;
            if (c is Collider) keptColliders++;
        }
        go.IsDestroyed = true;
        go.DestroyQueued = false;
        objects.Remove(go);
        keptObjects++;
    }

    /// <summary>Room in the scene's lists for every kept tree to come back (a list grows once, here, not when they do).</summary>
    void ReserveForKeptTrees()
    {
        objects.EnsureCapacity(objects.Count + keptObjects);
        components.EnsureCapacity(components.Count + keptComponents);
        int wired = 0;
        foreach (var (template, stack) in keptTrees) wired += template.WiredBehaviours * stack.Count;
        behaviours.EnsureCapacity(behaviours.Count + wired);
        snapshot.EnsureCapacity(behaviours.Capacity);
        Physics.ReserveColliders(keptColliders);
    }

    void DropKeptTrees()
    {
        keptTrees.Clear();
        keptTreeCount = keptObjects = keptComponents = keptColliders = 0;
    }
}
