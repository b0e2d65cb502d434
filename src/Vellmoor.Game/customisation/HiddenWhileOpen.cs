using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Customisation;

/// <summary>Objects a screen hides while it is open and shows again on closing, if they were shown before.</summary>
public sealed class HiddenWhileOpen
{
    private readonly List<SceneObject> hidden = [];

    public List<SceneObject> Objects { get; } = [];

    public void Hide()
    {
        foreach (var obj in Objects)
        {
            if (obj.IsAlive && obj.ActiveSelf)
            {
                obj.SetActive(false);
                hidden.Add(obj);
            }
        }
    }

    public void Restore()
    {
        foreach (var obj in hidden)
        {
            if (obj.IsAlive)
            {
                obj.SetActive(true);
            }
        }
        hidden.Clear();
    }
}
