namespace KTGF;

/// <summary>Receives the outcome of one advert step.</summary>
public delegate void ADResultCallback(ADResult result);
