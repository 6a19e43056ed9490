using KTGF.Engine;

namespace KTGF;

/// <summary>The statistics page's cell for one achievement: its look and texts, made from the page's prototype cell.</summary>
public sealed class AchievementCell(DRAchievement row, Image background, Image star, Text name, Text description, Image fill, Text progress)
{
    public DRAchievement Row { get; } = row;
    public Image Background { get; } = background;
    public Image Star { get; } = star;
    public Text Name { get; } = name;
    public Text Description { get; } = description;
    public Image Fill { get; } = fill;
    public Text Progress { get; } = progress;
    public bool Earned { get; set; }
}
