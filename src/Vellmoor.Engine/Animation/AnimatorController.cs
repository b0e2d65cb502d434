/*
 * Collects the parameter declarations and layers from which each Animator builds its own runtime
 * state. The parameter methods return the controller for chaining, whereas AddLayer returns the
 * new layer to be filled with states. Playback values are not kept here, which is what lets
 * animators share one instance.
 */
namespace Vellmoor.Engine.Animation;

/// <summary>The authored state machine of an animator: parameters and layers. May be shared by many animators.</summary>
public sealed class AnimatorController
{
    internal readonly List<(string Name, AnimatorParameterType Type, float Default)> parameters = [];

    public List<AnimatorLayer> Layers { get; } = [];

    public AnimatorController Float(string name, float defaultValue = 0f) => Parameter(name, AnimatorParameterType.Float, defaultValue);

    public AnimatorController Int(string name, int defaultValue = 0) => Parameter(name, AnimatorParameterType.Int, defaultValue);

    public AnimatorController Bool(string name, bool defaultValue = false) => Parameter(name, AnimatorParameterType.Bool, defaultValue ? 1 : 0);

    public AnimatorController Trigger(string name) => Parameter(name, AnimatorParameterType.Trigger, 0);

    /// <summary>
    /// Does not check for duplicates; when the animator defines them in order, the later
    /// declaration of a name wins.
    /// </summary>
    private AnimatorController Parameter(string name, AnimatorParameterType type, float value)
    {
        parameters.Add((name, type, value));
        return this;
    }

    public AnimatorLayer AddLayer(string name)
    {
        var layer = new AnimatorLayer(name);
        Layers.Add(layer);
        return layer;
    }
}
