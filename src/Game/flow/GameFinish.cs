/*
 * Tells a game mode's OnFinish how play ended; None is the default value.
 */
namespace KTGF;

public enum GameFinish
{
    None = 0,
    Success = 1,
    Fail = 2,
}
