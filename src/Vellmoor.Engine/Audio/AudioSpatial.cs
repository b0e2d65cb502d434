using System.Numerics;

namespace Vellmoor.Engine.Audio;

/// <summary>
/// Distance attenuation and stereo pan of 3D sounds.
/// <para>
/// Gain by distance d, with min and max distance: 1 up to min; between them (min / d) × (max − d) / (max − min),
/// an inverse-distance rolloff tapered so it reaches silence exactly at max; 0 from max on. The taper keeps far
/// sounds of a busy city from adding up to a hum.
/// </para>
/// <para>Pan: the cosine between the listener's right vector and the direction to the source (−1 left, +1 right).</para>
/// A spatial blend b mixes 2D and 3D: gain = 1 − b + b × g, pan = b × p.
/// </summary>
public static class AudioSpatial
{
    public static float Attenuation(float distance, float minDistance, float maxDistance)
    {
        var min = MathF.Max(0.01f, minDistance);
        var max = MathF.Max(min + 0.01f, maxDistance);
        if (float.IsNaN(distance))
        {
            return 0f;
        }
        if (distance <= min)
        {
            return 1f;
        }
        if (distance >= max)
        {
            return 0f;
        }
        return min / distance * (max - distance) / (max - min);
    }

    public static float Pan(Vector3 listenerPosition, Vector3 listenerRight, Vector3 sourcePosition)
    {
        var toSource = sourcePosition - listenerPosition;
        var length = toSource.Length();
        var rightLength = listenerRight.Length();
        if (length < 1e-4f || rightLength < 1e-6f)
        {
            return 0f;
        }
        return Math.Clamp(Vector3.Dot(toSource / length, listenerRight / rightLength), -1f, 1f);
    }

    /// <summary>Gain and pan of a source with the given blend, volume and distances, heard from a listener.</summary>
    public static (float Gain, float Pan) Evaluate(float spatialBlend, Vector3 listenerPosition, Vector3 listenerRight,
        Vector3 sourcePosition, float minDistance, float maxDistance)
    {
        var blend = Math.Clamp(spatialBlend, 0f, 1f);
        if (blend <= 0f)
        {
            return (1f, 0f);
        }
        var g = Attenuation(Vector3.Distance(listenerPosition, sourcePosition), minDistance, maxDistance);
        var p = Pan(listenerPosition, listenerRight, sourcePosition);
        return (1f - blend + blend * g, blend * p);
    }
}
