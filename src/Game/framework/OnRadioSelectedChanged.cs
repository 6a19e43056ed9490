namespace KTGF;

/// <summary>Told after a radio group selected the item at <paramref name="index"/>.</summary>
public delegate void OnRadioSelectedChanged(int index);
