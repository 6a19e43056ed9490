namespace KTGF;

/// <summary>Marks the capacity bar in the home form's template; it has no behaviour of its own.</summary>
public class CapacityBarView : KTBehaviour
{
}
