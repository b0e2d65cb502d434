using System.Runtime.InteropServices;

namespace Vellmoor;

/// <summary>
/// Processor time of the calling thread. The game's main thread runs the simulation and hands the drawing to the
/// software rasteriser, whose workers shade the pixels on threads of their own; the main thread's share says how
/// much of a frame the game itself costs.
/// </summary>
internal static class ThreadProcessorTime
{
    private const int ClockThreadCpuTime = 3;

    /// <summary>The calling thread's processor time so far, or zero where the clock cannot be read.</summary>
    public static TimeSpan Now()
    {
        if (!OperatingSystem.IsLinux())
        {
            return TimeSpan.Zero;
        }
        return ClockGetTime(ClockThreadCpuTime, out var time) == 0
            ? TimeSpan.FromTicks(time.Seconds * TimeSpan.TicksPerSecond + time.Nanoseconds / 100)
            : TimeSpan.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);
}
