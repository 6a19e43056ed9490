/*
 * Stages of the game, which LevelGame sets while its scene loads.
 */
namespace KTGF;

public enum GameState
{
    None = 0,
    Init = 1,
    HomeLoad = 2,
    Loading = 3,
    Loaded = 4,
    Start = 5,
    Finish = 6,
    Shutdown = 7,
}
