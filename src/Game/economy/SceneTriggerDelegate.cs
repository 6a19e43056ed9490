using KTGF.Engine;

namespace KTGF;

/// <summary>Receiver of the contacts of a zone's <see cref="SceneTrigger"/>.</summary>
public interface SceneTriggerDelegate
{
    void OnSceneTriggerEnter(Collider other);

    void OnSceneTriggerExit(Collider other);
}
