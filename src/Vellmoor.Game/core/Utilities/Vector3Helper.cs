/*
 * Shared read-only vectors with Y as the vertical axis; Down and Up leave Z at 0.
 */
using System.Numerics;

namespace Vellmoor.Game.Core.Utilities;

public static class Vector3Helper
{
    public static readonly Vector3 Zero = new(0f, 0f, 0f);
    public static readonly Vector3 One = new(1f, 1f, 1f);
    public static readonly Vector3 Down = new(0f, -1f, 0f);
    public static readonly Vector3 Up = new(0f, 1f, 0f);
}
