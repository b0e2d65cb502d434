namespace Vellmoor.Engine.UI;

/// <summary>A navigation move while this object is selected. Return true when the move was used (a slider
/// changing its value) so the event system does not also move the selection.</summary>
public interface IMoveHandler
{
    bool OnMove(MoveDirection direction);
}
