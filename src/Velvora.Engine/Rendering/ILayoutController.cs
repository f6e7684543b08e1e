namespace Velvora.Engine.Rendering;

/// <summary>
/// A component that places or sizes things in the layout phase (after tweens, before drawing), parents before
/// children. Must not allocate in steady state.
/// </summary>
public interface ILayoutController
{
    bool IsActiveAndEnabled { get; }
    void ApplyLayout();
}
