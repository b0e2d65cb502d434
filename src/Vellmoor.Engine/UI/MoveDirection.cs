/*
 * Tells IMoveHandler.OnMove which way navigation moved; the default value is Left, not "no move".
 */
namespace Vellmoor.Engine.UI;

public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
}
