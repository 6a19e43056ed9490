using KTGF.Engine;

namespace KTGF;

/// <summary>The pause panel's way to the statistics page: a button of its own that opens <see cref="StatsForm"/> over the panel.</summary>
public sealed class StatsButton : Behaviour
{
    protected override void OnCreate()
    {
        GetComponent<Button>()?.OnClick.AddListener(Open);
    }

    /// <summary>Opens the statistics page (once: a second press while it opens does nothing).</summary>
    public static void Open()
    {
        if (GameEntry.UI is null || GameEntry.UI.HasUIForm(UIFormId.StatsForm)) return;
        GameSound.Click();
        GameEntry.UI.OpenUIForm(UIFormId.StatsForm);
    }
}
