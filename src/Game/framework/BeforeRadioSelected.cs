namespace KTGF;

/// <summary>Asked before a radio group selects the item at <paramref name="index"/>; false vetoes it.</summary>
public delegate bool BeforeRadioSelected(int index);
