/*
 * Shared read-only vectors with positive Y pointing up, so Down is (0, −1).
 */
using System.Numerics;

namespace Vellmoor.Game.Core.Utilities;

public static class Vector2Helper
{
    public static readonly Vector2 Zero = new(0f, 0f);
    public static readonly Vector2 One = new(1f, 1f);
    public static readonly Vector2 Down = new(0f, -1f);
    public static readonly Vector2 Up = new(0f, 1f);
}
