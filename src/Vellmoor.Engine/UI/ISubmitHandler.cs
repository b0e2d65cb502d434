namespace Vellmoor.Engine.UI;

/// <summary>Submit (Enter, Space, the gamepad's confirm button) was pressed while this object was selected.</summary>
public interface ISubmitHandler
{
    void OnSubmit();
}
