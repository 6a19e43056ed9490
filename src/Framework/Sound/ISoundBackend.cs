namespace KTGF.Framework;

/// <summary>What plays sound files: the program supplies a real one; tests and headless runs use the silent one.</summary>
public interface ISoundBackend
{
    /// <summary>Starts the file and returns a handle for it (any value but 0; 0 when it cannot play).</summary>
    int Play(string fullFilePath, float volume, float pitch, bool loop);

    void Stop(int handle);

    void SetVolume(int handle, float volume);

    /// <summary>Holds a sound where it is; a paused sound is not playing until resumed.</summary>
    void Pause(int handle);

    void Resume(int handle);

    bool IsPlaying(int handle);
}
