using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.UI;

/// <summary>
/// Reveals a <see cref="Text"/> letter by letter on real time, so slow motion and a paused game type at the same
/// pace. It drives the label's <see cref="Text.MaxVisibleCharacters"/>; the layout is made for the whole text at
/// once, so revealed letters never jump to another line. Runs on its own object's frame step: it keeps typing
/// while the screen that started it is switched off, as long as this component is enabled.
/// </summary>
public sealed class TypewriterEffect : Component
{
    /// <summary>The label typed into; when unset, the label on this object.</summary>
    public Text? text;

    /// <summary>Letters revealed per real second when <see cref="Play"/> is given no speed; at most 10,000.</summary>
    public float charactersPerSecond = 30f;

    private float startRealTime;
    private float speed;
    private bool typing;

    /// <summary>Letters are still appearing.</summary>
    public bool IsTyping => typing;

    /// <summary>The label in use, or null when there is none.</summary>
    public Text? Target => text is { IsAlive: true } ? text : text = GetComponent<Text>();

    /// <summary>
    /// Puts <paramref name="content"/> on the label with nothing shown yet and starts revealing it at
    /// <paramref name="lettersPerSecond"/> (this component's own speed when none or not a positive number).
    /// </summary>
    public void Play(string content, float? lettersPerSecond = null)
    {
        if (Target is not { } label)
        {
            return;
        }
        label.Content = content ?? string.Empty;
        speed = lettersPerSecond is { } given && float.IsFinite(given) && given > 0f ? given : charactersPerSecond;
        speed = float.IsFinite(speed) && speed > 0f ? MathF.Min(speed, 10_000f) : 30f;
        startRealTime = Time.RealTime;
        typing = label.Content.Length > 0;
        label.MaxVisibleCharacters = typing ? 0 : -1;
    }

    /// <summary>Shows the whole text at once.</summary>
    public void Finish()
    {
        typing = false;
        if (Target is { } label)
        {
            label.MaxVisibleCharacters = -1;
        }
    }

    protected internal override void Update()
    {
        if (!typing || Target is not { } label)
        {
            return;
        }
        var shown = (int)MathF.Floor((Time.RealTime - startRealTime) * speed);
        if (shown >= label.Layout.CharacterCount)
        {
            Finish();
            return;
        }
        label.MaxVisibleCharacters = Math.Max(0, shown);
    }
}
