namespace KTGF;

/// <summary>The home screen over the level.</summary>
public class HomeForm : UGuiForm
{
}
