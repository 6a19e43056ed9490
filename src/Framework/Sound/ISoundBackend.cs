namespace KTGF.Framework;

/// <summary>What plays sound files: the program supplies a real one; tests and headless runs use the silent one.</summary>
public interface ISoundBackend
{
    /// <summary>Starts the file and returns a handle for it (any value but 0).</summary>
    int Play(string fullFilePath, float volume, bool loop);

    void Stop(int handle);

    void SetVolume(int handle, float volume);

    bool IsPlaying(int handle);
}
