using System.Numerics;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Population;

/// <summary>Gunfire and blasts frighten the pedestrians who hear them (within the tuning's radii), not only those hit.</summary>
public sealed partial class CharactersManager
{
    /// <summary>Seconds between two alarms from one burst of gunfire: the gun fires ten times a second.</summary>
    public const float GunfireAlarmIntervalSeconds = 0.25f;

    private float lastGunfireAlarmTime = float.MinValue;
    private PlayerController? shooter;

    private void ConnectAlarms()
    {
        GlobalHub.Connect(Messages.PlayerFiredGun, OnPlayerFiredGun);
        GlobalHub.Connect<Vector3>(Messages.GrenadeExploded, OnGrenadeExploded);
    }

    private void DisconnectAlarms()
    {
        GlobalHub.Disconnect(Messages.PlayerFiredGun, OnPlayerFiredGun);
        GlobalHub.Disconnect<Vector3>(Messages.GrenadeExploded, OnGrenadeExploded);
    }

    private void OnPlayerFiredGun()
    {
        var now = Time.GameTime;
        if (now < lastGunfireAlarmTime + GunfireAlarmIntervalSeconds)
        {
            return;
        }
        CharacterBase? gunman = Player;
        if (gunman is not { IsAlive: true })
        {
            shooter = shooter is { IsAlive: true } known ? known : SceneObject.Scene?.FindObjectOfType<PlayerController>();
            gunman = shooter;
        }
        if (gunman is not { IsAlive: true })
        {
            return;
        }
        lastGunfireAlarmTime = now;
        Frighten(gunman.Transform.Position, tuning.FleeGunfireRadiusMetres);
    }

    private void OnGrenadeExploded(Vector3 position) => Frighten(position, tuning.FleeExplosionRadiusMetres);

    /// <summary>Every pedestrian within <paramref name="radius"/> metres of <paramref name="threat"/> runs from it.</summary>
    public void Frighten(Vector3 threat, float radius)
    {
        if (radius <= 0f)
        {
            return;
        }
        var r2 = radius * radius;
        foreach (var character in characters)
        {
            if (character is CharacterAi { IsAlive: true } ai && Vector3.DistanceSquared(ai.Transform.Position, threat) <= r2)
            {
                ai.Frighten(threat);
            }
        }
    }
}
