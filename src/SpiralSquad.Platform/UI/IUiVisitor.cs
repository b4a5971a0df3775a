namespace SpiralSquad.Platform;

/// <summary>Receives the live UI objects of a canvas in drawing order (see <see cref="UiSystem.Walk{TVisitor}"/>).</summary>
public interface IUiVisitor
{
    /// <summary>
    /// One object: its own space to screen pixels (origin at the pivot), its rectangle in that space, and the
    /// alpha of the canvas groups above it. Return false to skip its children.
    /// </summary>
    bool Visit(GameObject go, in Matrix3x2 toScreen, Rect rect, float alpha);
}
