namespace KTGF;

/// <summary>What drove the joystick: the mouse (finger 0), a touch point, the keyboard or a gamepad.</summary>
public enum SteerDevice
{
    None,
    Mouse,
    Touch,
    Keyboard,
    Gamepad,
}
