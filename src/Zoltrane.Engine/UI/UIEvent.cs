namespace Zoltrane.Engine;

/// <summary>
/// The handlers of one widget event (a click, a press, a release). Handlers run in the order they were
/// added; one that throws is logged with the widget's name and the rest still run. Adding or removing
/// a handler while the event runs takes effect from the next time it is raised.
/// </summary>
public sealed class UIEvent
{
    static readonly Action[] None = Array.Empty<Action>();

    // Copied on change, so raising the event never allocates and handlers may edit the list safely.
    Action[] handlers = None;

    public int Count => handlers.Length;

    public void Add(Action handler)
    {
        if (handler == null) return;
        var next = new Action[handlers.Length + 1];
        handlers.CopyTo(next, 0);
        next[^1] = handler;
        handlers = next;
    }

    /// <summary>Removes the last-added occurrence of <paramref name="handler"/>; false if it was not there.</summary>
    public bool Remove(Action handler)
    {
        int at = Array.LastIndexOf(handlers, handler);
        if (at < 0) return false;
        var next = new Action[handlers.Length - 1];
        Array.Copy(handlers, 0, next, 0, at);
        Array.Copy(handlers, at + 1, next, at, handlers.Length - at - 1);
        handlers = next;
        return true;
    }

    public void Clear() => handlers = None;

    /// <summary>Runs every handler; faults go to <paramref name="owner"/>'s runtime log under <paramref name="where"/>.</summary>
    internal void Invoke(Behaviour owner, string where)
    {
        var list = handlers;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception e) { owner.Runtime.ReportFault(owner, where, e); }
        }
    }
}

/// <summary>A widget event that carries a value (a slider's new value).</summary>
public sealed class UIEvent<T>
{
    static readonly Action<T>[] None = Array.Empty<Action<T>>();

    Action<T>[] handlers = None;

    public int Count => handlers.Length;

    public void Add(Action<T> handler)
    {
        if (handler == null) return;
        var next = new Action<T>[handlers.Length + 1];
        handlers.CopyTo(next, 0);
        next[^1] = handler;
        handlers = next;
    }

    public bool Remove(Action<T> handler)
    {
        int at = Array.LastIndexOf(handlers, handler);
        if (at < 0) return false;
        var next = new Action<T>[handlers.Length - 1];
        Array.Copy(handlers, 0, next, 0, at);
        Array.Copy(handlers, at + 1, next, at, handlers.Length - at - 1);
        handlers = next;
        return true;
    }

    public void Clear() => handlers = None;

    internal void Invoke(Behaviour owner, string where, T value)
    {
        var list = handlers;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](value); }
            catch (Exception e) { owner.Runtime.ReportFault(owner, where, e); }
        }
    }
}
