/*
 * Checks which addresses the desktop opener passes on to a system program, and how it does so. A
 * delegate given to the constructor stands in for the process start, so the tests launch nothing
 * and can inspect the start info. Accept decides whether an address may open and returns the form
 * to hand over, or null; Open reports whether a launch took place.
 */
using System.Diagnostics;
using Platform.Web;

namespace Game.Tests.Platform.Web;

public sealed class DesktopUrlOpenerTests
{
    /// <summary>
    /// Shared by the tests, which only read it. Hosts are matched whole and without regard to case,
    /// so an allowed name followed by further labels is refused.
    /// </summary>
    private static readonly DesktopWebSettings Settings = new()
    {
        AllowedHosts = ["pages.example.com"],
        AllowedMailAddresses = ["support@example.com"],
    };

    public static TheoryData<string, bool> Addresses => new()
    {
        { "https://pages.example.com/privacy", true },
        { "https://PAGES.example.com/terms?lang=en", true },
        { "mailto:support@example.com?subject=Quiz&body=%0A%0Ahello", true },
        // Not https, another host, a look-alike, credentials or a port.
        { "http://pages.example.com/privacy", false },
        { "https://evil.example.net/", false },
        { "https://pages.example.com.evil.net/", false },
        { "https://user@pages.example.com/", false },
        { "https://pages.example.com:8443/", false },
        // Other schemes, another mail address, text that is no address.
        { "file:///etc/passwd", false },
        { "javascript:alert(1)", false },
        { "mailto:someone@example.com", false },
        { "mailto:support@example.com,someone@example.com", false },
        { "--help", false },
        { "pages.example.com; rm -rf ~", false },
        { "https://pages.example.com/\nsecond", false },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Only_https_pages_of_the_allowed_hosts_and_the_support_mail_open(string url, bool opens)
    {
        var started = new List<ProcessStartInfo>();
        // Returning true plays a successful start; the list shows whether the opener got as far as
        // launching.
        var opener = new DesktopUrlOpener(Settings, info =>
        {
            started.Add(info);
            return true;
        });

        Assert.Equal(opens, opener.Open(url));

        // A refused address must be stopped before the delegate is called, not merely reported as
        // false.
        Assert.Equal(opens ? 1 : 0, started.Count);
        if (opens)
        {
            // The address is the last of the opener's arguments, one argument, and no shell is involved.
            var info = started[0];
            Assert.False(info.UseShellExecute);
            // Compared with what Accept returns rather than with the raw text, so the test holds
            // even if the accepted form is written differently, for example in host case.
            Assert.Equal(opener.Accept(url), info.ArgumentList[^1]);
            Assert.DoesNotContain(info.FileName, new[] { "sh", "bash", "cmd", "cmd.exe" });
        }
    }

    [Fact]
    public void By_default_nothing_opens_and_an_opener_that_cannot_start_reports_false()
    {
        // Settings without allowed hosts refuse even the page that the shared settings accept.
        Assert.Null(new DesktopUrlOpener(new DesktopWebSettings()).Accept("https://pages.example.com/privacy"));
        // The address is allowed here, so false can only come from the launch: the opener turns
        // the exception into a result instead of letting it reach the caller.
        var failing = new DesktopUrlOpener(Settings, _ => throw new System.ComponentModel.Win32Exception("no xdg-open"));
        Assert.False(failing.Open("https://pages.example.com/privacy"));
    }
}
