namespace KTGF;

/// <summary>The joystick's finger lifted, or the joystick was switched off while held.</summary>
public delegate void OnJoystickUp(Joystick joystick);
