using System.Numerics;
using Vellmoor.Engine.Core;
using RenderColor = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Engine.Tweening;

/// <summary>
/// Runs the tweens of one application: <c>app.GetSystem&lt;TweenSystem&gt;()</c> or <c>app.Tweens()</c>. Tweens step
/// after the frame step and routines, before the late frame step, so cameras and late followers see this frame's
/// values. A tween made during a frame is first stepped in that frame's pass if the pass has not run yet, otherwise
/// in the next one. Main thread only.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<Tween> tweens = [];
    private readonly List<Tween> joining = [];
    private bool stepping;

    /// <summary>After per-frame animators, so a tween has the last word on what it animates.</summary>
    public override int Order => 100;

    /// <summary>Tweens that are delayed or playing.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var t in tweens)
            {
                count += t.IsActive ? 1 : 0;
            }
            foreach (var t in joining)
            {
                count += t.IsActive ? 1 : 0;
            }
            return count;
        }
    }

    /// <summary>Starts running a tween made by hand (a custom <see cref="Tween{T}"/>).</summary>
    public T Add<T>(T tween) where T : Tween
    {
        if (stepping)
        {
            joining.Add(tween);
        }
        else
        {
            tweens.Add(tween);
        }
        return tween;
    }

    /// <summary>Tweens any value from its current one to <paramref name="end"/> over <paramref name="durationSeconds"/>.</summary>
    public Tween<T> To<T>(Func<T> getter, Action<T> setter, T end, float durationSeconds, Func<T, T, float, T> interpolate) =>
        Add(new Tween<T>(getter, setter, end, durationSeconds, interpolate));

    public Tween<float> To(Func<float> getter, Action<float> setter, float end, float durationSeconds) =>
        To(getter, setter, end, durationSeconds, Interpolators.Float);

    public Tween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float durationSeconds) =>
        To(getter, setter, end, durationSeconds, Interpolators.Vector2);

    public Tween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float durationSeconds) =>
        To(getter, setter, end, durationSeconds, Interpolators.Vector3);

    /// <summary>Rotations turn the short way round.</summary>
    public Tween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float durationSeconds) =>
        To(getter, setter, end, durationSeconds, Interpolators.Rotation);

    /// <summary>An interface, material or light colour; see <see cref="Interpolators"/> for how overshoot is kept in range.</summary>
    public Tween<RenderColor> To(Func<RenderColor> getter, Action<RenderColor> setter, RenderColor end, float durationSeconds) =>
        To(getter, setter, end, durationSeconds, Interpolators.RenderColor);

    /// <summary>An RGBA colour held in a <see cref="Vector4"/>.</summary>
    public Tween<Vector4> ToColor(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float durationSeconds) =>
        To(getter, setter, end, durationSeconds, Interpolators.Color);

    /// <summary>Only the alpha of a colour, leaving the colour channels as they are at each frame (a text
    /// that fades while something else recolours it).</summary>
    public Tween<float> ToAlpha(Func<RenderColor> getter, Action<RenderColor> setter, float endAlpha, float durationSeconds) =>
        To(() => getter().A, a => setter(getter() with { A = Math.Clamp(a, 0f, 1f) }), endAlpha, durationSeconds,
            Interpolators.Float);

    public Tween<float> ToAlpha(Func<Vector4> getter, Action<Vector4> setter, float endAlpha, float durationSeconds) =>
        To(() => getter().W, a => setter(getter() with { W = Math.Clamp(a, 0f, 1f) }), endAlpha, durationSeconds,
            Interpolators.Float);

    /// <summary>
    /// Punches a value: it swings out by <paramref name="punch"/> and settles back to where it started, in
    /// <paramref name="vibrato"/> + 1 shrinking swings; <paramref name="elasticity"/> (0–1) sets how far the back swings
    /// go. Linear time unless another ease is set.
    /// </summary>
    public Tween<Vector3> Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float durationSeconds,
        int vibrato = 10, float elasticity = 1f) =>
        To(getter, setter, punch, durationSeconds, (start, amount, t) => start + amount * Easing.Punch(t, vibrato, elasticity))
            .SetEase(Ease.Linear);

    /// <summary>Kills every tween of <paramref name="target"/> (the same reference it was made with). With
    /// <paramref name="complete"/> each first jumps to its end and raises its completion callback. Returns how many.</summary>
    public int Kill(object? target, bool complete = false)
    {
        if (target is null)
        {
            return 0;
        }
        var killed = 0;
        // Completion callbacks may start new tweens on the same target; those must survive this call.
        foreach (var t in Snapshot())
        {
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    /// <summary>Kills every tween whose target is <paramref name="obj"/>, its transform or one of its components (a
    /// widget whose size and position tween under different targets). Returns how many.</summary>
    public int KillOn(SceneObject? obj, bool complete = false)
    {
        if (obj is null)
        {
            return 0;
        }
        var killed = 0;
        foreach (var t in Snapshot())
        {
            if (t.IsActive && IsOn(t.Target, obj))
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    private static bool IsOn(object? target, SceneObject obj) => target switch
    {
        SceneObject o => ReferenceEquals(o, obj),
        Transform tr => ReferenceEquals(tr.SceneObject, obj),
        Component c => c.IsAlive && ReferenceEquals(c.SceneObject, obj),
        _ => false,
    };

    public void KillAll(bool complete = false)
    {
        foreach (var t in Snapshot())
        {
            t.Kill(complete);
        }
    }

    /// <summary>True while a tween of <paramref name="target"/> is delayed or playing.</summary>
    public bool IsTweening(object? target)
    {
        if (target is null)
        {
            return false;
        }
        foreach (var t in tweens)
        {
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                return true;
            }
        }
        foreach (var t in joining)
        {
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                return true;
            }
        }
        return false;
    }

    protected internal override void LateFrame(float deltaSeconds) =>
        Step(App.Time.FrameDeltaTime, App.Time.UnscaledDeltaTime);

    internal void Step(float gameSeconds, float realSeconds)
    {
        stepping = true;
        try
        {
            // Index loop: tweens made during the pass wait in the joining list, so the list does not move under us.
            for (var i = 0; i < tweens.Count; i++)
            {
                tweens[i].Step(gameSeconds, realSeconds);
            }
        }
        finally
        {
            stepping = false;
        }
        tweens.RemoveAll(static t => !t.IsActive);
        tweens.AddRange(joining);
        joining.Clear();
    }

    protected internal override void SceneUnloading(Scene scene)
    {
        foreach (var t in Snapshot())
        {
            var owner = t.Target switch
            {
                SceneObject obj => obj,
                Component c => c.IsAlive ? c.SceneObject : null,
                Transform tr => tr.SceneObject,
                _ => null,
            };
            if (owner is not null && owner.Scene == scene)
            {
                t.Kill();
            }
        }
    }

    private Tween[] Snapshot() => [.. tweens, .. joining];
}
