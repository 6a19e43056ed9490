namespace KTGF;

/// <summary>The player's entity in the level: the boat under the camera, its deck and its blade ring.</summary>
public class PlayerEntity : Entity
{
    public int FishCount { get; protected set; }

    public int Capacity { get; protected set; }
}
