namespace Vellmoor.Engine.UI;

/// <summary>Cancel (Escape, the gamepad's back button) was pressed while this object or a child was selected.</summary>
public interface ICancelHandler
{
    void OnCancel();
}
