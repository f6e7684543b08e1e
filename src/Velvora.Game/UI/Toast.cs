namespace Velvora.Game.UI;

/// <summary>One transient message line (placeholder until the widget lands).</summary>
public partial class Toast
{
    public static Toast? Instance;

    public static void Message(string msg)
    {
        if (Instance is null) return;
    }
}
