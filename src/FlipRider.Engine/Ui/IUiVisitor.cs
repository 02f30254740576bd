namespace FlipRider.Engine.Ui;

/// <summary>
/// Called by <see cref="UiSystem.Walk{TVisitor}"/> for every object of a canvas in draw order.
/// A struct visitor passed by reference walks without allocating.
/// </summary>
public interface IUiVisitor
{
    /// <summary>
    /// One active object: <paramref name="rect"/> is its rect in canvas units (its parent's when it has no
    /// RectTransform), <paramref name="clip"/> the area it may draw into. Return false to skip its children.
    /// </summary>
    bool Visit(GameObject obj, in Rect rect, in Rect clip);
}
