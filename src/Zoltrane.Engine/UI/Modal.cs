namespace Zoltrane.Engine;

/// <summary>
/// Marks a panel as modal: while its object is shown, keys, gamepad buttons, pointers and the mouse
/// wheel reach only what lies in it or is drawn above it. Buttons drawn beneath it ignore their keys
/// and let go of any press they hold, without a click. With several shown, the topmost (the last drawn) decides. A screen built over another
/// needs no list of what covers it: the panel on top says so itself.
/// </summary>
public sealed class Modal : Behaviour
{
    protected internal override void OnAttached() => Runtime.UI.AddModal(this);
    protected internal override void OnDetached() => Runtime.UI.RemoveModal(this);
}
