namespace KTGF.Framework;

/// <summary>An object that the reference pool recycles; <see cref="Clear"/> resets it on release.</summary>
public interface IReference
{
    void Clear();
}
