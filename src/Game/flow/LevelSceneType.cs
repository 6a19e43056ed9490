/*
 * Kind of request, by which LevelSceneManager sorts returning scene events.
 */
namespace KTGF;

public enum LevelSceneType
{
    None = 0,
    SimpleLoad = 1,
    Preload = 2,
    Unload = 3,
}
