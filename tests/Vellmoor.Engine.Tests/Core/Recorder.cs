/*
 * Turns component callbacks into strings whose order tests can compare. Each override passes its
 * name to Note, which appends it to Journal with the label in front. The two subclasses differ
 * from the base only in execution order.
 */
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Tests.Core;

/// <summary>Writes every callback it receives into a shared journal as "Label.Callback".</summary>
public class Recorder : Component
{
    /// <summary>
    /// Recorders given the same list produce one common sequence; assign it before the first
    /// callback.
    /// </summary>
    public List<string> Journal = [];
    public string Label = "";

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected internal override void Awake() => Note("Awake");

    protected internal override void OnEnable() => Note("OnEnable");

    protected internal override void Start() => Note("Start");

    protected internal override void Update() => Note("Update");

    protected internal override void LateUpdate() => Note("LateUpdate");

    protected internal override void FixedUpdate() => Note("FixedUpdate");

    protected internal override void OnDisable() => Note("OnDisable");

    protected internal override void OnDestroy() => Note("OnDestroy");
}

[ExecutionOrder(-100)]
public sealed class EarlyRecorder : Recorder;

[ExecutionOrder(100)]
public sealed class LateRecorder : Recorder;
