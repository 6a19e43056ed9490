/*
 * States of a LevelSceneInfo; the Waiting ones mark queued play loads.
 */
namespace KTGF;

public enum LevelSceneState
{
    None = 0,
    Loading = 1,
    Loaded = 2,
    UnLoading = 3,
    Unloaded = 4,
    WaitingForUnload = 5,
    WaitingForPreload = 6,
}
