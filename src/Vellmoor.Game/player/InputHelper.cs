using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Logging;
using Vellmoor.Game.Core.Messaging;

namespace Vellmoor.Game.Player;

/// <summary>
/// The one snapshot of the player's input that gameplay reads: keyboard, mouse and gamepad, sampled once per frame by
/// <see cref="Refresh"/> before any gameplay code runs. It also decides which device is in use: while the gamepad is the
/// active device its values replace the keyboard and mouse ones. Any clear use of the keyboard or the mouse hands
/// control straight back. Main thread only; <see cref="Init"/> resets everything.
/// </summary>
public static class InputHelper
{
    /// <summary>Above this, an axis or stick counts as used for choosing the active device.</summary>
    public const float activationThreshold = 0.5f;

    /// <summary>Real seconds between two reads of the connected gamepads' names.</summary>
    public const float joystickNamesCheckIntervalSeconds = 1f;

    private static readonly HashSet<string> seenControllerTypes = new(StringComparer.Ordinal);
    private static readonly HashSet<string> warnedUnsupported = new(StringComparer.Ordinal);
    private static float lastJoystickNamesCheckTime = float.MinValue;
    private static Application? lastApp;
    private static long lastFrame = -1;
    private static bool lastCursorLocked;
    private static int lookFramesToSkip;

    public static float HorizontalRaw { get; private set; }
    public static float VerticalRaw { get; private set; }
    public static bool HorizontalDown { get; private set; }
    public static float MouseX { get; private set; }
    public static float MouseY { get; private set; }
    public static float MouseScrollWheel { get; private set; }
    public static Vector2 MousePosition { get; private set; }
    public static bool LeftShift_Key { get; private set; }
    public static bool Space_Key { get; private set; }
    public static bool B_KeyDown { get; private set; }
    public static bool C_KeyDown { get; private set; }
    public static bool F_KeyDown { get; private set; }
    public static bool G_KeyDown { get; private set; }
    public static bool K_KeyDown { get; private set; }
    public static bool L_KeyDown { get; private set; }
    public static bool M_KeyDown { get; private set; }
    public static bool P_KeyDown { get; private set; }
    public static bool Q_KeyDown { get; private set; }
    public static bool R_KeyDown { get; private set; }
    public static bool T_KeyDown { get; private set; }
    public static bool U_KeyDown { get; private set; }
    public static bool X_KeyDown { get; private set; }
    public static bool Z_KeyDown { get; private set; }
    public static bool Escape_KeyDown { get; private set; }
    public static bool Alpha1_KeyDown { get; private set; }
    public static bool Alpha2_KeyDown { get; private set; }
    public static bool Alpha3_KeyDown { get; private set; }
    public static bool MouseButtonDown0 { get; private set; }
    public static bool MouseButtonUp0 { get; private set; }

    /// <summary>Held on the keyboard; pressed this frame on a gamepad.</summary>
    public static bool JumpButton { get; private set; }
    public static bool Submit { get; private set; }
    public static bool Interact { get; private set; }
    public static bool CancelDown { get; private set; }
    public static bool Cancel { get; private set; }
    public static bool Fire1 { get; private set; }
    public static bool Fire2 { get; private set; }
    public static bool ToggleUIControl { get; private set; }
    public static float JoystickLeftTrigger { get; private set; }
    public static float JoystickRightTrigger { get; private set; }
    public static bool ControllerConnected { get; private set; }
    public static bool ControllerInputActive { get; private set; }
    public static ControllerType CurrentControllerType { get; private set; }

    /// <summary>The names of the pad family in use: PlayStation names for a PlayStation pad, else Xbox names.</summary>
    public static ControllerInputs CurrentInputs =>
        CurrentControllerType == ControllerType.Playstation ? ControllerInputs.PlayStationInputs : ControllerInputs.XboxInputs;

    public static void Init()
    {
        HorizontalRaw = VerticalRaw = MouseX = MouseY = MouseScrollWheel = 0f;
        JoystickLeftTrigger = JoystickRightTrigger = 0f;
        MousePosition = Vector2.Zero;
        HorizontalDown = LeftShift_Key = Space_Key = false;
        B_KeyDown = C_KeyDown = F_KeyDown = G_KeyDown = K_KeyDown = L_KeyDown = M_KeyDown = P_KeyDown = false;
        Q_KeyDown = R_KeyDown = T_KeyDown = U_KeyDown = X_KeyDown = Z_KeyDown = Escape_KeyDown = false;
        Alpha1_KeyDown = Alpha2_KeyDown = Alpha3_KeyDown = MouseButtonDown0 = MouseButtonUp0 = false;
        JumpButton = Submit = Interact = CancelDown = Cancel = Fire1 = Fire2 = ToggleUIControl = false;
        ControllerConnected = ControllerInputActive = false;
        fireSuppressed = false;
        CurrentControllerType = ControllerType.None;
        seenControllerTypes.Clear();
        warnedUnsupported.Clear();
        lastJoystickNamesCheckTime = float.MinValue;
        lastApp = null;
        lastFrame = -1;
        lastCursorLocked = false;
        lookFramesToSkip = 0;
    }

    /// <summary>
    /// Samples the devices of <paramref name="app"/>. Runs once per frame: a second call in the same frame (the game
    /// controller and a development scene may both ask) changes nothing.
    /// </summary>
    public static void Refresh(Application app)
    {
        if (ReferenceEquals(app, lastApp) && app.Time.FrameCount == lastFrame)
        {
            return;
        }
        lastApp = app;
        lastFrame = app.Time.FrameCount;
        var input = app.GetSystem<InputSystem>();
        ReadKeyboardAndMouse(input);
        HoldFireSuppression();
        if (input.CursorLocked != lastCursorLocked)
        {
            // Capturing or freeing the cursor moves it to the middle of the window: that jump is no look.
            lastCursorLocked = input.CursorLocked;
            lookFramesToSkip = 2;
        }
        if (lookFramesToSkip > 0)
        {
            lookFramesToSkip--;
            MouseX = 0f;
            MouseY = 0f;
        }

        if (MathF.Abs(HorizontalRaw) > activationThreshold || MathF.Abs(VerticalRaw) > activationThreshold
            || Submit || JumpButton || Interact || Cancel
            || MathF.Abs(MouseX) > activationThreshold || MathF.Abs(MouseY) > activationThreshold
            || input.Raw.MouseButtonDown(MouseButton.Left) || input.Raw.MouseButtonDown(MouseButton.Right)
            || input.Raw.MouseButtonDown(MouseButton.Middle))
        {
            // The mouse counts too: after touching a pad once, looking around or clicking must work again at once.
            SetControllerInputActive(false);
        }

        var now = app.Time.RealTime;
        if (now > lastJoystickNamesCheckTime + joystickNamesCheckIntervalSeconds)
        {
            lastJoystickNamesCheckTime = now;
            CheckControllers(input.GamepadNames);
        }

        if (ControllerConnected)
        {
            ReadGamepad(input, CurrentInputs);
        }
    }

    private static void ReadKeyboardAndMouse(InputSystem input)
    {
        HorizontalRaw = input.GetAxisRaw("Horizontal");
        VerticalRaw = input.GetAxisRaw("Vertical");
        HorizontalDown = input.GetButtonDown("Horizontal");
        MouseX = input.GetAxis("Mouse X");
        MouseY = input.GetAxis("Mouse Y");
        MouseScrollWheel = input.GetAxis("Mouse ScrollWheel");
        MousePosition = input.MousePosition;
        LeftShift_Key = input.GetKey(Key.LeftShift);
        Space_Key = input.GetKey(Key.Space);
        B_KeyDown = input.GetKeyDown(Key.B);
        C_KeyDown = input.GetKeyDown(Key.C);
        F_KeyDown = input.GetKeyDown(Key.F);
        G_KeyDown = input.GetKeyDown(Key.G);
        K_KeyDown = input.GetKeyDown(Key.K);
        L_KeyDown = input.GetKeyDown(Key.L);
        M_KeyDown = input.GetKeyDown(Key.M);
        P_KeyDown = input.GetKeyDown(Key.P);
        Q_KeyDown = input.GetKeyDown(Key.Q);
        R_KeyDown = input.GetKeyDown(Key.R);
        T_KeyDown = input.GetKeyDown(Key.T);
        U_KeyDown = input.GetKeyDown(Key.U);
        X_KeyDown = input.GetKeyDown(Key.X);
        Z_KeyDown = input.GetKeyDown(Key.Z);
        Escape_KeyDown = input.GetKeyDown(Key.Escape);
        Alpha1_KeyDown = input.GetKeyDown(Key.Alpha1);
        Alpha2_KeyDown = input.GetKeyDown(Key.Alpha2);
        Alpha3_KeyDown = input.GetKeyDown(Key.Alpha3);
        MouseButtonDown0 = input.Raw.MouseButtonDown(MouseButton.Left);
        MouseButtonUp0 = input.Raw.MouseButtonUp(MouseButton.Left);
        JumpButton = input.GetButton("Jump");
        Submit = input.GetButtonDown("Submit");
        Interact = input.GetButtonDown("Interact");
        CancelDown = input.GetButtonDown("Cancel");
        Cancel = input.GetButton("Cancel");
        Fire1 = input.GetButton("Fire1");
        Fire2 = input.GetButton("Fire2");
        ToggleUIControl = false;
        JoystickLeftTrigger = 0f;
        JoystickRightTrigger = 0f;
    }

    private static void CheckControllers(IReadOnlyList<string> names)
    {
        var type = ControllerType.None;
        foreach (var name in names)
        {
            if (string.IsNullOrEmpty(name))
            {
                continue;
            }
            if (seenControllerTypes.Add(name))
            {
                Log.Info("New controller found: " + name);
            }
            type = TypeOf(name);
        }
        var connected = names.Count > 0;
        if (connected && type == ControllerType.None)
        {
            // A pad that gives no name still plays; it reads the standard layout, so it uses the Xbox names throughout.
            type = ControllerType.XBox;
        }
        CurrentControllerType = type;
        if (connected != ControllerConnected)
        {
            ControllerConnected = connected;
            if (!connected)
            {
                SetControllerInputActive(false);
            }
            GlobalHub.Post(Messages.ControllerStatusChanged);
        }
    }

    /// <summary>The type a pad's name tells (case-insensitive); an unknown name is an Xbox pad, warned about once.</summary>
    public static ControllerType TypeOf(string name)
    {
        if (Contains(name, "xbox") || Contains(name, "steam"))
        {
            return ControllerType.XBox;
        }
        if (Contains(name, "sony") || Contains(name, "dualshock") || Contains(name, "dualsense"))
        {
            return ControllerType.Playstation;
        }
        if (warnedUnsupported.Add(name))
        {
            Log.Warning("Detected Unsupported Controller: " + name);
        }
        return ControllerType.XBox;
    }

    private static bool Contains(string name, string word) => name.Contains(word, StringComparison.OrdinalIgnoreCase);

    private static void ReadGamepad(InputSystem input, ControllerInputs names)
    {
        var horizontal = input.GetAxisRaw(names.Horizontal);
        var vertical = input.GetAxisRaw(names.Vertical);
        var lookX = input.GetAxis(names.MouseX);
        var lookY = input.GetAxis(names.MouseY);
        var submit = input.GetButtonDown(names.Submit);
        var jump = input.GetButtonDown(names.Jump);
        var interact = input.GetButtonDown(names.Interact);
        var changeWeapon = input.GetButtonDown(names.ChangeWeapon);
        var back = input.GetButton(names.Back);
        if (MathF.Abs(vertical) > activationThreshold || MathF.Abs(horizontal) > activationThreshold
            || MathF.Abs(lookX) > activationThreshold || MathF.Abs(lookY) > activationThreshold
            || submit || jump || interact || changeWeapon || back)
        {
            SetControllerInputActive(true);
        }
        if (!ControllerInputActive)
        {
            return;
        }
        HorizontalRaw = horizontal;
        VerticalRaw = vertical;
        HorizontalDown = input.GetButtonDown(names.Horizontal);
        MouseX = lookX;
        // The pad reports its stick down-positive; the mouse reads up-positive.
        MouseY = -lookY;
        C_KeyDown = input.GetButtonDown(names.RightStickClick);
        T_KeyDown = input.GetButtonDown(names.LeftStickClick);
        R_KeyDown = changeWeapon;
        F_KeyDown = changeWeapon;
        JumpButton = jump;
        Submit = submit;
        Interact = interact;
        CancelDown = input.GetButtonDown(names.Back);
        Cancel = back;
        JoystickLeftTrigger = input.GetAxis(names.LeftTrigger);
        JoystickRightTrigger = input.GetAxis(names.RightTrigger);
        Fire1 = JoystickRightTrigger > 0f;
        Fire2 = JoystickLeftTrigger > 0f;
        ToggleUIControl = input.GetButtonDown(names.Options);
    }

    private static bool fireSuppressed;

    /// <summary>
    /// The click that just captured the mouse is not also an attack: the primary fire reads as released from now
    /// until the button really is.
    /// </summary>
    public static void SuppressFireUntilReleased()
    {
        fireSuppressed = true;
        Fire1 = false;
        MouseButtonDown0 = false;
    }

    /// <summary>Applies <see cref="SuppressFireUntilReleased"/> to this frame's reading.</summary>
    private static void HoldFireSuppression()
    {
        if (!fireSuppressed)
        {
            return;
        }
        if (Fire1 || MouseButtonDown0)
        {
            Fire1 = false;
            MouseButtonDown0 = false;
        }
        else
        {
            fireSuppressed = false;
        }
    }

    /// <summary>Takes this frame's cancel press away from everything that reads it later in the frame.</summary>
    public static void ConsumeCancel()
    {
        CancelDown = false;
        Cancel = false;
        Escape_KeyDown = false;
    }

    private static void SetControllerInputActive(bool active)
    {
        if (ControllerInputActive == active)
        {
            return;
        }
        ControllerInputActive = active;
        Log.Info(active ? "Input: the gamepad is in use." : "Input: the keyboard and mouse are in use.");
        GlobalHub.Post(Messages.ControllerInputActiveChanged, active);
    }
}
