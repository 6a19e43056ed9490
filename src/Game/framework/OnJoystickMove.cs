using System.Numerics;

namespace KTGF;

/// <summary>Every frame while the joystick is held: the unit direction from the base to the stick, or zero on centre.</summary>
public delegate void OnJoystickMove(Joystick joystick, Vector2 movedir);
