using Velvora.Engine.Components;
using Velvora.Engine.Platform;
using Velvora.Game.Slots;

namespace Velvora.Game.Presentation.Widgets;

/// <summary>
/// Holds the designer's grey material and makes it the shared one as soon as it is created, so greyed widgets look
/// the same everywhere; its object is kept across scene loads.
/// </summary>
public sealed class GrayMono : Component
{
    public MaterialKind grayShader = MaterialKind.Grey;

    protected override void Awake()
    {
        Engine?.Scenes.KeepAcrossLoads(Object);
        UIGray.GetGrayMat(grayShader);
    }
}
