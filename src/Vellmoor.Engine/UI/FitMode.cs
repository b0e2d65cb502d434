/*
 * Names three sizing choices; an unset field holds Unconstrained, the zero value.
 */
namespace Vellmoor.Engine.UI;

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}
