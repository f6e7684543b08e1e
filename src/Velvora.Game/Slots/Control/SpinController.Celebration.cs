namespace Velvora.Game.Slots;

public partial class SpinController
{
    /// <summary>The button was asked to press itself (auto-spin or a feature's next spin) while a win was still shown.</summary>
    public bool pressAfterCelebration;

    /// <summary>A self-press waits while a celebration holds; true when it was put off.</summary>
    private bool WaitForCelebration()
    {
        if (!Celebrations.Holding) return false;
        pressAfterCelebration = true;
        return true;
    }

    /// <summary>Presses once the celebration has shown its amount (or was skipped).</summary>
    private void UpdateCelebrationWait()
    {
        if (!pressAfterCelebration || Celebrations.Holding) return;
        pressAfterCelebration = false;
        if (!running) OnClick();
    }

    /// <summary>A press while the button is free and a win is still shown skips the celebration instead of spinning.</summary>
    private bool SkipCelebration() => !running && Celebrations.Skip();
}
