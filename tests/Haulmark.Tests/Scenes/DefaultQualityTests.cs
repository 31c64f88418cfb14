using Haulmark.Engine;
using Haulmark.Game;
using Haulmark.Tests.Support;

namespace Haulmark.Tests.Scenes;

/// <summary>
/// A player who never chose a quality level plays at the one that suits the renderer the window reports: "Simple"
/// on a software rasteriser, "Good" on a graphics card; a stored or just chosen level always stays.
/// </summary>
public sealed class DefaultQualityTests : IDisposable
{
    private readonly TempSettings _settings = new();
    private readonly int _before = QualitySettings.Level;

    public void Dispose()
    {
        QualitySettings.ReportRenderer(false);
        QualitySettings.SetQualityLevel(_before);
        _settings.Dispose();
    }

    [Theory]
    [InlineData(null, false, true, 2)] // nothing stored, software rasteriser: Simple
    [InlineData(null, false, false, 3)] // nothing stored, graphics card: Good
    [InlineData(5, false, true, 5)] // a stored choice stays on any renderer
    [InlineData(null, true, true, 4)] // chosen in the garage before the renderer was known: it stays
    public void The_default_level_follows_the_renderer_and_never_overrides_a_choice(int? stored, bool chooseFourFirst, bool software, int expected)
    {
        QualitySettings.ReportRenderer(false);
        if (stored is { } s) Settings.SetInt(QualityPreference.QUALITY_LEVEL, s);
        QualityPreference.ApplyStored(followRenderer: true);
        if (chooseFourFirst) QualityPreference.SetLevel(4);

        QualitySettings.ReportRenderer(software);

        Assert.Equal(expected, QualitySettings.Level);
    }

    [Fact]
    public void A_level_given_on_the_command_line_is_not_replaced_by_the_default()
    {
        QualitySettings.ReportRenderer(false);
        QualityPreference.ApplyStored(followRenderer: false);
        QualitySettings.SetQualityLevel(5); // what a bench run with --quality 5 does

        QualitySettings.ReportRenderer(true);

        Assert.Equal(5, QualitySettings.Level);
    }
}
