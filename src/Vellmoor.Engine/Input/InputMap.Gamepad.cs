namespace Vellmoor.Engine.Input;

public sealed partial class InputMap
{
    /// <summary>Gamepad buttons in the platform's numbering (the standard layout every mapped pad reports).</summary>
    public static class PadButton
    {
        public const int FaceUp = 5;
        public const int FaceRight = 6;
        public const int FaceDown = 7;
        public const int FaceLeft = 8;
        public const int LeftShoulder = 9;
        public const int RightShoulder = 11;
        public const int Select = 13;
        public const int Start = 15;
        public const int LeftStick = 16;
        public const int RightStick = 17;
    }

    /// <summary>Gamepad axes in the platform's numbering. Sticks read +y downward; triggers rest at −1.</summary>
    public static class PadAxis
    {
        public const int LeftX = 0;
        public const int LeftY = 1;
        public const int RightX = 2;
        public const int RightY = 3;
        public const int LeftTrigger = 4;
        public const int RightTrigger = 5;
    }
}
