namespace Velvora.Engine.Platform;

/// <summary>Size of one line of text in canvas pixels as the device would draw it.</summary>
public readonly record struct TextMetrics(float Width, float Height);
