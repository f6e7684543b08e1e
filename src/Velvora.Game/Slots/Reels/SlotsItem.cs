namespace Velvora.Game.Slots;

/// <summary>Marker of the symbol records the reel engine moves around; the engine never looks inside one.</summary>
public interface SlotsItem
{
}
