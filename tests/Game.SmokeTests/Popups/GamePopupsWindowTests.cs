using Game.Desktop.GamePopups;

namespace Game.SmokeTests.Popups;

/// <summary>The game's small popups drawn by the built program: each shows its light card over the dimmed backdrop.</summary>
[Collection(WindowTests.Collection)]
public sealed class GamePopupsWindowTests : IDisposable
{
    private readonly SceneShots _shots = new("quizbox-game-popups-");

    public void Dispose() => _shots.Dispose();

    [SkippableFact]
    public async Task Each_popup_shows_its_card_with_a_title_and_a_button()
    {
        WindowTests.RequireDisplay();
        var steps = Enumerable.Range(0, GamePopupsScene.Popups.Count).ToArray();
        var shots = await Task.WhenAll(steps.Select(step =>
            _shots.ShotAsync(GamePopupsScene.Name, GamePopupsScene.TourFrame(step) + 70, $"popup-{step}.png")));
        foreach (var step in steps)
        {
            var shot = shots[step];
            var name = GamePopupsScene.Popups[step].Name;
            var (width, height) = (shot.Width, shot.Height);

            // The card in the middle is light and holds dark or coloured text; the backdrop above and below is dimmed.
            var card = Pixels.Region(shot, width / 4, height * 45 / 100, width * 3 / 4, height * 55 / 100);
            Assert.True(card.Light > card.Total / 4, $"{name}: no light card in the middle: {card}");
            Assert.True(card.Total - card.Light > card.Total / 100, $"{name}: nothing drawn on the card: {card}");
            var backdrop = Pixels.Region(shot, 0, height * 90 / 100, width, height);
            Assert.True(backdrop.Dark > backdrop.Total * 9 / 10, $"{name}: the backdrop is not dimmed: {backdrop}");
        }
    }
}
