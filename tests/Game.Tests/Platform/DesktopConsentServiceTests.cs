using Dravolt.Legal;
using Dravolt.Tools;
using Engine.Storage;
using Game.Tests.Marketing.Consent;
using Platform;
using Platform.Consent;
using Platform.Desktop;
using Platform.Overlay;

namespace Game.Tests.Platform;

/// <summary>The desktop's consent-messaging service: its region, its rehearsed failures and its consent dialog.</summary>
public sealed class DesktopConsentServiceTests : IDisposable
{
    private readonly ConsentHost _host = new(withService: false);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_desktop_platform_installs_a_service_that_requires_no_consent_by_default()
    {
        using var platform = DesktopPlatform.Install(_host.Host.Host);
        var service = Assert.IsType<DesktopConsentService>(PlatformServices.Get<IConsentMessagingService>());
        var errors = new List<ConsentServiceError?>();
        Assert.Equal(ConsentStatus.Unknown, service.ConsentStatus);

        service.RequestConsentInfoUpdate(false, errors.Add);
        service.ShowPrivacyOptionsForm(errors.Add);

        Assert.Equal(ConsentStatus.NotRequired, service.ConsentStatus);
        Assert.False(service.IsConsentFormAvailable);
        Assert.Null(errors[0]);
        Assert.Contains("not required", errors[1]?.Message, StringComparison.Ordinal);
        Assert.Empty(PlatformDialog.Open);
    }

    [Fact]
    public void Rehearsed_failures_fail_that_many_updates_and_loads_before_one_succeeds()
    {
        var service = Service(new DesktopConsentSettings { ConsentRequired = true, InfoUpdateFailures = 2, FormLoadFailures = 1 });
        var updates = new List<bool>();
        var loads = new List<bool>();

        for (var i = 0; i < 3; i++)
        {
            service.RequestConsentInfoUpdate(false, error => updates.Add(error is null));
        }

        for (var i = 0; i < 2; i++)
        {
            service.LoadConsentForm((form, error) => loads.Add(form is not null && error is null));
        }

        Assert.Equal([false, false, true], updates);
        Assert.Equal([false, true], loads);
        Assert.Equal(ConsentStatus.Required, service.ConsentStatus);
    }

    /// <summary>Button, callback answer, purposes counted, all advertising purposes, consent still needed.</summary>
    public static TheoryData<string, bool, int, bool, bool> Buttons => new()
    {
        { DesktopConsentService.AcceptButton, true, 10, true, false },
        { DesktopConsentService.RejectButton, true, 0, false, false },
        { DesktopConsentService.ErrorButton, false, 0, false, true },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Each_button_of_the_consent_form_ends_in_the_stored_consent(string button, bool answer, int count, bool adsAll, bool need)
    {
        var service = Service(new DesktopConsentSettings { ConsentRequired = true });
        DravoltLegal.PrepareConsent();
        _host.Host.RunFrame();
        Assert.True(DravoltLegal.IsConsentNeed);
        var answers = new List<bool>();

        DravoltLegal.ShowConsent(answers.Add);
        Assert.Equal(DesktopConsentService.FormTitle, Assert.Single(PlatformDialog.Open).Title);
        _host.Host.RunFrame();
        _host.Host.Click($"{PlatformDialog.CanvasName}/Dialog/Card/Buttons/{button}");
        _host.Host.RunFrame();

        Assert.Empty(PlatformDialog.Open);
        Assert.Equal([answer], answers);
        Assert.Equal(count, Prefs.GetInt(GoogleConsentPlatform.CountKey));
        Assert.Equal(adsAll, PrefsExtensions.GetBool(GoogleConsentPlatform.AdsAllKey));
        Assert.Equal(need, DravoltLegal.IsConsentNeed);
        Assert.Equal(!need, _host.AdsStarted);
        var stored = Prefs.GetString(DesktopConsentService.TcStringKey);
        Assert.Equal(stored, Prefs.GetString(GoogleConsentPlatform.StringKey));
        if (!need)
        {
            // The service's string is a TC string the game decodes: the choice's purposes, its CMP and vendor list.
            var core = TcfClient.I.GetParser().Parse(stored).Core;
            Assert.Equal(adsAll ? Enumerable.Range(1, 10) : [], core.PurposesConsent.Select(p => p.Id));
            Assert.Equal((1, 90), (core.CmpId, core.VendorListVersion));
            Assert.InRange(_host.Host.WallClock.UtcNow - core.Created, TimeSpan.Zero, TimeSpan.FromSeconds(0.2));
            Assert.Equal(ConsentStatus.Obtained, service.ConsentStatus);
        }
        else
        {
            Assert.Equal("", stored);
            Assert.Equal(ConsentStatus.Required, service.ConsentStatus);
        }
    }

    private static DesktopConsentService Service(DesktopConsentSettings settings)
    {
        var service = new DesktopConsentService(settings, Engine.GameHost.Current!.Time.WallClock);
        PlatformServices.Set<IConsentMessagingService>(service);
        ConsentHost.Platform();
        return service;
    }
}
