/*
 * Checks how custom analytics parameters accumulate on the ad record over several calls, and how
 * its text form is written whatever culture is current.
 */
using System.Globalization;
using Dravolt.Ads;

namespace Game.Tests.Ads;

public sealed class AdInfoTests
{
    [Fact]
    public void Added_parameters_replace_those_of_the_same_key_and_none_leaves_the_record_as_it_was()
    {
        var info = new AdInfo();
        info.AddCustomAnalyticsParameters(null);
        Assert.Null(info.CustomAnalyticsParameters);

        // The second dictionary shares only "a" with the first: "a" goes from 1 to 2 while "b"
        // survives, so the call merges and does not replace the whole set.
        info.AddCustomAnalyticsParameters(new() { ["a"] = 1, ["b"] = "x" });
        info.AddCustomAnalyticsParameters(new() { ["a"] = 2 });
        info.AddCustomAnalyticsParameters(null);

        Assert.Equal(new Dictionary<string, object> { ["a"] = 2, ["b"] = "x" }, info.CustomAnalyticsParameters);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("en-US")]
    public void The_text_form_writes_the_revenue_in_the_invariant_culture_and_null_fields_as_empty(string culture)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            // German and French would write 0,0045 with a comma, so one expected string for all
            // cultures proves the current one is ignored.
            Assert.Equal(
                "AdInfo Platform: Admob; NetworkName: ; Revenue: 0.0045; Currency: ;",
                new AdInfo { Platform = "Admob", Revenue = 0.0045 }.ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
