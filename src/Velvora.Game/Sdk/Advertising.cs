namespace Velvora.Game.Sdk;

/// <summary>One ad source of one format (the mediation SDK's or the in-house SDK's).</summary>
public abstract class Advertising
{
    public abstract void Load();

    public abstract bool IsReady();

    /// <summary>Shows the ad under placement <paramref name="type"/>.</summary>
    public abstract void Show(string type);
}
