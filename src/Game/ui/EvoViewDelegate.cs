namespace KTGF;

/// <summary>What the evolve panel tells its form.</summary>
public interface EvoViewDelegate
{
    void OnEvoComplete(EvoViewData evoViewData);
}
