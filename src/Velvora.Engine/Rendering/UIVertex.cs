using System.Numerics;
using Velvora.Engine.Platform;

namespace Velvora.Engine.Rendering;

/// <summary>One corner of a graphic's quad as a mesh modifier sees it: local position (y up) and colour.</summary>
public struct UIVertex
{
    public Vector2 Position;
    public Color4 Color;
}
