using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;

namespace Vellmoor.Game.Core.Boot;

/// <summary>The kind of gamepad in use.</summary>
public enum ControllerType
{
    None = 0,
    XBox = 1,
    Playstation = 2,
    SteamDeck = 3,
}

/// <summary>
/// The keyboard and mouse part of the per-frame input snapshot that the states, the screens and the game
/// controller read, sampled once per frame by <see cref="Refresh"/>. The player's full snapshot (gamepads, the
/// active device) takes its place when it arrives; the names here are its names.
/// </summary>
public static class InputHelper
{
    private static long lastFrame = -1;
    private static Application? lastApp;

    public static bool LeftShift_Key { get; private set; }
    public static bool B_KeyDown { get; private set; }
    public static bool C_KeyDown { get; private set; }
    public static bool F_KeyDown { get; private set; }
    public static bool G_KeyDown { get; private set; }
    public static bool L_KeyDown { get; private set; }
    public static bool M_KeyDown { get; private set; }
    public static bool P_KeyDown { get; private set; }
    public static bool Q_KeyDown { get; private set; }
    public static bool R_KeyDown { get; private set; }
    public static bool U_KeyDown { get; private set; }
    public static bool X_KeyDown { get; private set; }
    public static bool Z_KeyDown { get; private set; }
    public static bool Escape_KeyDown { get; private set; }
    public static bool Alpha1_KeyDown { get; private set; }
    public static bool Alpha2_KeyDown { get; private set; }
    public static bool Alpha3_KeyDown { get; private set; }
    public static bool MouseButtonDown0 { get; private set; }
    public static bool Submit { get; private set; }
    public static bool Interact { get; private set; }
    public static bool CancelDown { get; private set; }
    public static bool Cancel { get; private set; }
    public static bool ToggleUIControl { get; private set; }
    public static bool ControllerConnected { get; private set; }
    public static bool ControllerInputActive { get; private set; }
    public static ControllerType CurrentControllerType { get; private set; }

    public static void Init()
    {
        LeftShift_Key = B_KeyDown = C_KeyDown = F_KeyDown = G_KeyDown = L_KeyDown = M_KeyDown = P_KeyDown = false;
        Q_KeyDown = R_KeyDown = U_KeyDown = X_KeyDown = Z_KeyDown = Escape_KeyDown = false;
        Alpha1_KeyDown = Alpha2_KeyDown = Alpha3_KeyDown = MouseButtonDown0 = false;
        Submit = Interact = CancelDown = Cancel = ToggleUIControl = ControllerConnected = ControllerInputActive = false;
        CurrentControllerType = ControllerType.None;
        lastFrame = -1;
        lastApp = null;
    }

    /// <summary>Samples <paramref name="app"/>'s devices once per frame; a second call in the same frame changes nothing.</summary>
    public static void Refresh(Application app)
    {
        if (ReferenceEquals(app, lastApp) && app.Time.FrameCount == lastFrame)
        {
            return;
        }
        lastApp = app;
        lastFrame = app.Time.FrameCount;
        var input = app.GetSystem<InputSystem>();
        LeftShift_Key = input.GetKey(Key.LeftShift);
        B_KeyDown = input.GetKeyDown(Key.B);
        C_KeyDown = input.GetKeyDown(Key.C);
        F_KeyDown = input.GetKeyDown(Key.F);
        G_KeyDown = input.GetKeyDown(Key.G);
        L_KeyDown = input.GetKeyDown(Key.L);
        M_KeyDown = input.GetKeyDown(Key.M);
        P_KeyDown = input.GetKeyDown(Key.P);
        Q_KeyDown = input.GetKeyDown(Key.Q);
        R_KeyDown = input.GetKeyDown(Key.R);
        U_KeyDown = input.GetKeyDown(Key.U);
        X_KeyDown = input.GetKeyDown(Key.X);
        Z_KeyDown = input.GetKeyDown(Key.Z);
        Escape_KeyDown = input.GetKeyDown(Key.Escape);
        Alpha1_KeyDown = input.GetKeyDown(Key.Alpha1);
        Alpha2_KeyDown = input.GetKeyDown(Key.Alpha2);
        Alpha3_KeyDown = input.GetKeyDown(Key.Alpha3);
        MouseButtonDown0 = input.Raw.MouseButtonDown(MouseButton.Left);
        Submit = input.GetButtonDown("Submit");
        Interact = input.GetButtonDown("Interact");
        CancelDown = input.GetButtonDown("Cancel");
        Cancel = input.GetButton("Cancel");
        ControllerConnected = input.GamepadNames.Count > 0;
    }

    /// <summary>Takes this frame's cancel press away from everything that reads it later in the frame.</summary>
    public static void ConsumeCancel()
    {
        CancelDown = false;
        Cancel = false;
        Escape_KeyDown = false;
    }
}
