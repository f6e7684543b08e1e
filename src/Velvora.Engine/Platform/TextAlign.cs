namespace Velvora.Engine.Platform;

/// <summary>Horizontal placement of a text run inside its box.</summary>
public enum HAlign : byte { Left, Center, Right }

/// <summary>Vertical placement of a text run inside its box.</summary>
public enum VAlign : byte { Top, Middle, Bottom }
