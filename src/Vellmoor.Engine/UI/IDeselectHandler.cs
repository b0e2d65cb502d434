namespace Vellmoor.Engine.UI;

/// <summary>The object stopped being the selected object.</summary>
public interface IDeselectHandler
{
    void OnDeselect();
}
