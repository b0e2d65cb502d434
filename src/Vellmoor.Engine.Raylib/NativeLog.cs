using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vellmoor.Engine.Logging;
using RL = Raylib_cs.Raylib;

namespace Vellmoor.Engine.Raylib;

/// <summary>
/// Sends raylib's own messages into the game's log (standard error and the log file) instead of standard output,
/// which belongs to tools reading the benchmark line. Warnings and errors only; raylib's information chatter is
/// dropped.
/// </summary>
internal static unsafe class NativeLog
{
    private static int installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 1)
        {
            return;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Raylib_cs.Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Warning:
                    Log.Warning($"raylib: {message}");
                    break;
                case TraceLogLevel.Error or TraceLogLevel.Fatal:
                    Log.Error($"raylib: {message}");
                    break;
            }
        }
        catch (Exception exception)
        {
            // An exception must not cross back into native code.
            Log.Exception(exception, "Forwarding a raylib message");
        }
    }
}
