/*
 * Provides stateless helpers for scalars, angles, vectors and rotations, built on System.Numerics,
 * which works in radians; degrees are converted at that border. Angle helpers reduce to
 * DeltaAngle, which finds the short way round through Repeat, and then reuse the plain scalar
 * versions. Degenerate input such as a zero vector or axis mostly gets an early, defined result
 * instead of a division by zero. SmoothDamp alone needs state between calls, and its caller holds
 * it.
 */
using System.Numerics;

namespace Vellmoor.Engine.Mathematics;

/// <summary>
/// Math helpers in the world frame: Y up, +Z forward, +X right. Angles in degrees unless a name says
/// otherwise. Positive rotation about +Y turns +Z toward +X (a right turn seen from above).
/// </summary>
public static class Mathx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    /// <summary>
    /// NaN fails both comparisons and passes through unchanged.
    /// </summary>
    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Ends that nearly coincide give 0 rather than a division by zero. Reversed ends work: from 10
    /// to 0, the value 2.5 gives 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float value) =>
        MathF.Abs(b - a) < Epsilon ? 0f : Clamp01((value - a) / (b - a));

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        // Returning the target itself ends the motion exactly, without rounding error or swinging
        // back and forth; from 2 toward 10 by 3 gives 5.
        if (MathF.Abs(target - current) <= maxDelta)
        {
            return target;
        }
        return current + MathF.Sign(target - current) * maxDelta;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var delta = target - current;
        var distance = delta.Length();
        // The second test keeps a zero distance from reaching the division below when the step is
        // negative.
        if (distance <= maxDistanceDelta || distance < Epsilon)
        {
            return target;
        }
        return current + delta / distance * maxDistanceDelta;
    }

    /// <summary>Shortest difference between two angles in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        // From 350 to 10 the difference of -340 wraps to 20; from 10 to 350 it wraps to 340, which
        // the next step turns into -20.
        var delta = Repeat(target - current, 360f);
        if (delta > 180f)
        {
            delta -= 360f;
        }
        return delta;
    }

    /// <summary>
    /// The result continues from a and is not wrapped: halfway from 350 to 10 is 360.
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        var delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta)
        {
            return target;
        }
        // Aims at the target's equivalent nearest to current, so the result may leave 0–360: from
        // 350 toward 20 by 15 gives 365.
        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>
    /// Floor makes negative values wrap upward: -30 over 360 gives 330. Rounding can make a tiny
    /// negative t come out as length itself, so callers must not rely on the result being strictly
    /// below it.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>
    /// Folds a cycle of twice the length: with length 3, t = 4 is one past the peak and gives 2.
    /// </summary>
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>Rounds to the nearest whole number, halves to even (2.5 → 2, 3.5 → 4).</summary>
    public static int RoundHalfEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>
    /// The tolerance is relative for large values, but never under 8e-6, so numbers close to zero
    /// can still match.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f * 8f);

    /// <summary>
    /// Critically damped spring toward <paramref name="target"/>; <paramref name="smoothTime"/> is roughly the
    /// time to reach it. The velocity is the caller's state and must be kept between calls.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        // Keeps the stiffness, 2 / smoothTime, finite when the caller passes zero or less.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var exp = SpringDecay(smoothTime, deltaTime, out var omega);
        var change = current - target;
        var originalTarget = target;
        var maxChange = maxSpeed * smoothTime;
        // Speed is limited by shortening the offset the spring sees: at most 5 per second with
        // smoothTime 0.2 pulls as if the target were no more than 1 away.
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        // Closed-form step of the critically damped spring: temp is the part of the offset that
        // grows with time, and both offset and velocity then shrink by exp. The velocity must be
        // updated from the old value, after temp has used it.
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Never overshoot the target.
        if (originalTarget - current > 0f == output > originalTarget)
        {
            output = originalTarget;
            // Output now equals the target, so the velocity becomes 0 and the spring rests; the
            // time test avoids 0 / 0.
            velocity = deltaTime > 0f ? (output - originalTarget) / deltaTime : 0f;
        }
        return output;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime,
        float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var exp = SpringDecay(smoothTime, deltaTime, out var omega);
        var change = current - target;
        var originalTarget = target;
        var maxChange = maxSpeed * smoothTime;
        var lengthSquared = change.LengthSquared();
        // Limits the length, not each component, so the direction to the target is kept.
        if (lengthSquared > maxChange * maxChange)
        {
            change = change / MathF.Sqrt(lengthSquared) * maxChange;
        }
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // A positive dot product means the output lies beyond the target, seen along the way from
        // current.
        if (Vector3.Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            velocity = deltaTime > 0f ? (output - originalTarget) / deltaTime : Vector3.Zero;
        }
        return output;
    }

    /// <summary>
    /// The stiffness of the critically damped spring for <paramref name="smoothTime"/>, and the share of its offset
    /// left after <paramref name="deltaTime"/>: a polynomial stand-in for e^−x, cheaper and close over a frame.
    /// </summary>
    private static float SpringDecay(float smoothTime, float deltaTime, out float omega)
    {
        // With smoothTime 0.2 and a step of 0.02, omega is 10 and x is 0.2, which leaves about
        // 0.819 of the offset.
        omega = 2f / smoothTime;
        var x = omega * deltaTime;
        return 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
    }

    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime,
        float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        // Moves the target to its nearest equivalent, 10 becoming 370 when current is 350; the
        // result is therefore not wrapped.
        target = current + DeltaAngle(current, target);
        return SmoothDamp(current, target, ref velocity, smoothTime, deltaTime, maxSpeed);
    }

    /// <summary>Unsigned angle between two vectors in degrees, 0–180.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }
        // Rounding can push the cosine of parallel vectors just past 1, where Acos returns NaN.
        var dot = Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>Angle in degrees from <paramref name="from"/> to <paramref name="to"/>, positive when turning
    /// clockwise about <paramref name="axis"/> as seen from its tip looking down (forward to right about up is positive).</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var angle = Angle(from, to);
        // The cross product points along the axis for a positive turn. A sign of 0 keeps the angle
        // positive, so exactly opposite vectors give 180.
        var sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
        return sign < 0 ? -angle : angle;
    }

    public static float Angle(Vector2 from, Vector2 to)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }
        return MathF.Acos(Clamp(Vector2.Dot(from, to) / denominator, -1f, 1f)) * Rad2Deg;
    }

    /// <summary>Signed angle in degrees in the plane, positive counter-clockwise (x toward y).</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        var angle = Angle(from, to);
        var cross = from.X * to.Y - from.Y * to.X;
        return cross < 0 ? -angle : angle;
    }

    /// <summary>
    /// Dividing by the squared length lets the normal have any length. A near-zero normal leaves
    /// the vector whole, matching Project, which then returns zero: the two results add up to the
    /// vector.
    /// </summary>
    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal)
    {
        var lengthSquared = planeNormal.LengthSquared();
        if (lengthSquared < 1e-12f)
        {
            return vector;
        }
        return vector - planeNormal * (Vector3.Dot(vector, planeNormal) / lengthSquared);
    }

    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        var lengthSquared = onNormal.LengthSquared();
        if (lengthSquared < 1e-12f)
        {
            return Vector3.Zero;
        }
        return onNormal * (Vector3.Dot(vector, onNormal) / lengthSquared);
    }

    /// <summary>
    /// Only longer vectors change: (3, 0, 4) limited to 2.5 becomes (1.5, 0, 2).
    /// </summary>
    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        var lengthSquared = vector.LengthSquared();
        if (lengthSquared > maxLength * maxLength && lengthSquared > 0f)
        {
            return vector / MathF.Sqrt(lengthSquared) * maxLength;
        }
        return vector;
    }

    /// <summary>
    /// Very short vectors become exactly zero instead of NaN or a noisy direction; FromToRotation
    /// compares with zero to detect this.
    /// </summary>
    public static Vector3 NormalizedOrZero(Vector3 vector)
    {
        var length = vector.Length();
        return length > 1e-5f ? vector / length : Vector3.Zero;
    }

    public static Vector2 NormalizedOrZero(Vector2 vector)
    {
        var length = vector.Length();
        return length > 1e-5f ? vector / length : Vector2.Zero;
    }

    /// <summary>Rotation of <paramref name="angleDegrees"/> about <paramref name="axis"/>.</summary>
    public static Quaternion AngleAxis(float angleDegrees, Vector3 axis)
    {
        var length = axis.Length();
        if (length < Epsilon)
        {
            return Quaternion.Identity;
        }
        return Quaternion.CreateFromAxisAngle(axis / length, angleDegrees * Deg2Rad);
    }

    /// <summary>Euler angles in degrees, applied Z, then X, then Y.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles in degrees (each in [0, 360)) of a rotation, the inverse of <see cref="Euler(float,float,float)"/>.</summary>
    public static Vector3 ToEuler(Quaternion rotation)
    {
        // For the order used by Euler, the turned Z axis is (cos x · sin y, -sin x, cos x · cos
        // y), and the Y parts of the turned X and Y axes are cos x · sin z and cos x · cos z; the
        // angles are read back from these.
        var xAxis = Vector3.Transform(Vector3.UnitX, rotation);
        var yAxis = Vector3.Transform(Vector3.UnitY, rotation);
        var zAxis = Vector3.Transform(Vector3.UnitZ, rotation);
        var sinX = Clamp(-zAxis.Y, -1f, 1f);
        float x = MathF.Asin(sinX), y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            y = MathF.Atan2(zAxis.X, zAxis.Z);
            z = MathF.Atan2(xAxis.Y, yAxis.Y);
        }
        else
        {
            // Looking straight up or down, cos x is nearly 0 and the other formulas lose their
            // input. Y and Z then turn about the same line, so Y takes the whole turn: (90, 30,
            // 10) comes back as (90, 20, 0).
            y = MathF.Atan2(-xAxis.Z, xAxis.X);
            z = 0f;
        }
        return new Vector3(WrapDegrees(x * Rad2Deg), WrapDegrees(y * Rad2Deg), WrapDegrees(z * Rad2Deg));
    }

    private static float WrapDegrees(float degrees)
    {
        var wrapped = Repeat(degrees, 360f);
        // Snaps values a hair under 360, and the 360 that Repeat may return, to 0, so a tiny
        // negative angle does not read as a full turn.
        return wrapped >= 359.9999f ? 0f : wrapped;
    }

    /// <summary>Rotation whose +Z looks along <paramref name="forward"/> with +Y as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }
        var z = Vector3.Normalize(forward);
        // The order matters: up × forward gives right in this frame, and swapping them would
        // mirror it. The product is near zero when up is parallel to forward or is itself zero.
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            // Looking straight along up: pick any perpendicular right axis.
            x = Vector3.Cross(MathF.Abs(z.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, z);
        }
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        // System.Numerics multiplies row vectors, so the rows are the images of the X, Y and Z
        // axes.
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The shortest rotation that turns <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = NormalizedOrZero(from);
        var b = NormalizedOrZero(to);
        if (a == Vector3.Zero || b == Vector3.Zero)
        {
            return Quaternion.Identity;
        }
        var dot = Vector3.Dot(a, b);
        if (dot > 0.999999f)
        {
            return Quaternion.Identity;
        }
        if (dot < -0.999999f)
        {
            // Opposite vectors have no single shortest turn and would make the quaternion below
            // almost zero, so a half turn about any perpendicular axis is used; Y replaces X when
            // the vector lies along X.
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.UnitY, a);
            }
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var cross = Vector3.Cross(a, b);
        // Cross product and 1 + dot are in the ratio of sine to cosine of half the angle, so
        // normalizing gives the rotation without trigonometry; at 90° both are 1.
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        var angle = Angle(from, to);
        if (angle < Epsilon)
        {
            return to;
        }
        // Turns the step into a share of the whole angle: 30 of 90 degrees is a third. The cap at
        // 1 prevents overshoot.
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative are the same rotation, hence the absolute value. The dot
        // product is the cosine of half the angle, so the result is doubled; differences under
        // about 0.16° count as 0, which makes RotateTowards finish on its target.
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Rad2Deg;
    }

    public static Vector3 Rotate(this Quaternion rotation, Vector3 vector) => Vector3.Transform(vector, rotation);
}
