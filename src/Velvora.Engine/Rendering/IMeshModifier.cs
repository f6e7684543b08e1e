namespace Velvora.Engine.Rendering;

/// <summary>
/// A component that changes the vertices of the graphic on its object each time that graphic is drawn (draw phase,
/// main thread). It sees every quad of the graphic at once, four corners per quad in the order top-left, top-right,
/// bottom-right, bottom-left; only the colours it writes are kept. Must not allocate.
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(Span<UIVertex> vertices);
}
