namespace Velvora.Game.UI;

/// <summary>The blocking wait indicator of the slot scene, shown only for answers slower than its delay.</summary>
public class LoadingServer
{
    /// <summary>Seconds still to wait before showing; 0 = no pending show.</summary>
    public float delay;

    /// <summary>Whether the backdrop is active (the indicator is visible exactly then).</summary>
    public bool Visible { get; private set; }

    /// <summary>The spinning icon's angle, degrees; −360 every 3 s of real time.</summary>
    public float Angle { get; private set; }

    public void ShowLoading(float delay = 0)
    {
        if (Visible) return;
        this.delay = delay;
        if (delay <= 0) Show();
    }

    public void Show()
    {
        Visible = true;
        Angle = 0;
    }

    public void Dismiss()
    {
        delay = 0;
        Visible = false;
    }

    /// <summary>Every frame: scaled time counts the delay down; real time turns the icon.</summary>
    public void Update(float deltaTime, float realDeltaTime)
    {
        if (delay > 0)
        {
            delay -= deltaTime;
            if (delay <= 0) Show();
        }
        if (Visible) Angle = (Angle - 360f * realDeltaTime / 3f) % 360f;
    }
}
