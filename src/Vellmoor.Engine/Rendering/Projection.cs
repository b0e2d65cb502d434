/*
 * Distinguishes two projection kinds; an unset field reads as Perspective, the zero value.
 */
namespace Vellmoor.Engine.Rendering;

public enum Projection
{
    Perspective,
    Orthographic,
}
