using KTGF.Framework;
namespace KTGF;

/// <summary>Base of the game's procedures.</summary>
public abstract class ProcedureBase : KTGF.Framework.ProcedureBase
{
}
