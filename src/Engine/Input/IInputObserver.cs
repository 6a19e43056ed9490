using System.Numerics;

namespace KTGF.Engine;

/// <summary>Hears what the host feeds the input state: key changes, pointer reports and gamepad changes, in order.</summary>
public interface IInputObserver
{
    void OnKey(Key key, bool down);

    void OnPointer(int index, Vector2 screenPosition, bool down);

    void OnGamepad(Vector2 direction);
}
