using KTGF.Engine;

namespace KTGF;

/// <summary>Marker behaviour of a coin's look; it does no work.</summary>
public class UImoneyEntity : Behaviour
{
}
