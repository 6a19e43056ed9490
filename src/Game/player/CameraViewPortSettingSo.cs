using System.Numerics;

namespace KTGF;

/// <summary>One camera view: how fast the rig follows, its yaw and pitch, and the camera's distance.</summary>
public class CameraViewPortSettingSo
{
    /// <summary>Label of the view.</summary>
    public string portName = "";

    /// <summary>Smoothing times in seconds of the rig following the target, per axis.</summary>
    public Vector3 followT = Vector3.Zero;

    /// <summary>Yaw of the rig in degrees.</summary>
    public float rotate;

    /// <summary>Per-frame interpolation factor toward <see cref="rotate"/>.</summary>
    public float rotateT = 0.05f;

    /// <summary>Pitch of the arm in degrees.</summary>
    public float evel;

    /// <summary>Per-frame interpolation factor toward <see cref="evel"/>.</summary>
    public float evelT = 0.05f;

    /// <summary>The camera point's local position; z is a distance, applied behind the arm.</summary>
    public Vector3 offset = Vector3.Zero;

    /// <summary>Smoothing time in seconds of the camera point's offset.</summary>
    public float offsetT = 0.05f;
}
