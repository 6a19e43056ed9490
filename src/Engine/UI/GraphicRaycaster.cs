namespace KTGF.Engine;

/// <summary>Marks a canvas (and the canvases under it) as hit-testable: its graphics catch touches.</summary>
public sealed class GraphicRaycaster : Behaviour
{
}
