/*
 * Tells which device a binding's code belongs to; None matches nothing.
 */
namespace Vellmoor.Engine.Input;

public enum InputBindingKind
{
    None = 0,
    Key = 1,
    Mouse = 2,
    Gamepad = 3,
}
