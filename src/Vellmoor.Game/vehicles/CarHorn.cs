using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Vehicles;

/// <summary>
/// A car's horn: sounds for as long as it is held (the player's key, pad button or touch button), or one short honk (a
/// traffic driver kept waiting by someone in the road). Silent without a sound source, but <see cref="IsSounding"/>
/// still tells whether it would be heard.
/// </summary>
public sealed class CarHorn : Component
{
    /// <summary>Game seconds one honk lasts.</summary>
    public const float honkSeconds = 0.6f;

    public AudioSource? hornSource;

    private bool held;
    private float honkUntil = float.NegativeInfinity;

    /// <summary>The horn sounds now (held, or within a honk).</summary>
    public bool IsSounding => held || App.Time.GameTime < honkUntil;

    /// <summary>Honks started so far (a hold counts once), for the traffic report and tests.</summary>
    public int Honks { get; private set; }

    /// <summary>Holds the horn down or lets it go.</summary>
    public void SetHeld(bool down)
    {
        if (down == held)
        {
            return;
        }
        held = down;
        if (down)
        {
            Honks++;
            Sound(loop: true);
        }
        else if (App.Time.GameTime >= honkUntil)
        {
            hornSource?.Stop();
        }
    }

    /// <summary>One short honk, unless the horn already sounds.</summary>
    public void Honk()
    {
        if (IsSounding)
        {
            return;
        }
        Honks++;
        honkUntil = App.Time.GameTime + honkSeconds;
        Sound(loop: false);
    }

    private void Sound(bool loop)
    {
        if (hornSource is null)
        {
            return;
        }
        hornSource.Loop = loop;
        hornSource.Play();
    }

    protected override void OnDisable()
    {
        held = false;
        honkUntil = float.NegativeInfinity;
        hornSource?.Stop();
    }

    protected override void OnCloned(CloneMap map)
    {
        held = false;
        honkUntil = float.NegativeInfinity;
        Honks = 0;
    }
}
