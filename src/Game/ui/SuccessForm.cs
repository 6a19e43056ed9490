namespace KTGF;

/// <summary>A form that nothing opens yet.</summary>
public class SuccessForm : UGuiForm
{
}
