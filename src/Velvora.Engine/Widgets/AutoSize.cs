namespace Velvora.Engine.Widgets;

/// <summary>Which sides of a label's rectangle follow its text (about the pivot) in the layout phase.</summary>
[Flags]
public enum AutoSize
{
    None = 0,
    Width = 1,
    Height = 2,
    Both = Width | Height,
}
