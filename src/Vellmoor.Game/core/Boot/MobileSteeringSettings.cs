namespace Vellmoor.Game.Core.Boot;

/// <summary>
/// The on-screen steering of a touch build, as the steering preferences set it: the controller type and the
/// sensitivities of its buttons, gyro, wheel and slider. The car's touch controls read it.
/// </summary>
public static class MobileSteeringSettings
{
    /// <summary>0 buttons, 1 gyro, 2 wheel, 3 slider.</summary>
    public static int MobileControllerType { get; set; }

    public static float ButtonGravity { get; set; } = 5f;

    public static float ButtonSensitivity { get; set; } = 5f;

    public static float GyroSensitivity { get; set; } = 2f;

    public static float SteeringWheelMaximumAngleDegrees { get; set; } = 180f;

    /// <summary>Width of the on-screen steering slider, UI units.</summary>
    public static float SteeringSliderWidth { get; set; } = 400f;

    /// <summary>Sensitivity rows by value: Low (0), Medium (1), High (2). Another value changes nothing.</summary>
    public static bool Apply(int sensitivity)
    {
        (float Button, float Gyro, float Wheel, float Slider)? row = sensitivity switch
        {
            0 => (2f, 1f, 240f, 500f),
            1 => (5f, 2f, 180f, 400f),
            2 => (8f, 3f, 120f, 300f),
            _ => null,
        };
        if (row is not { } r)
        {
            return false;
        }
        ButtonGravity = r.Button;
        ButtonSensitivity = r.Button;
        GyroSensitivity = r.Gyro;
        SteeringWheelMaximumAngleDegrees = r.Wheel;
        SteeringSliderWidth = r.Slider;
        return true;
    }
}
