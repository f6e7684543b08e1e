namespace Velvora.Game.Core;

/// <summary>Hands the clicked target to its handler.</summary>
public class IButtonClickedEvent<T>(T target, Action<T>? action)
{
    public T target = target;
    public Action<T>? action = action;

    public void OnClicked()
    {
        if (action is not null) action(target);
    }
}
