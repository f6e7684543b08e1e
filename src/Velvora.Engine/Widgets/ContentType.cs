namespace Velvora.Engine.Widgets;

public enum ContentType
{
    /// <summary>Any printable character.</summary>
    Standard,
    /// <summary>Digits 0-9 only.</summary>
    Digits,
}
