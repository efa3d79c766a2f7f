using System.Globalization;
using System.Numerics;
using Dravolt.Tools.Extensions;
using Engine;
using Engine.Logging;
using Engine.Tweens;

namespace Client.MiniGames;

/// <summary>
/// The fortune wheel: each round shuffles the configuration's rewards onto the sectors, spins the wheel a few full
/// turns plus a random angle kept clear of the pins, and hands out the reward under the pointer where it stops.
/// The pointer is kicked by each pin that passes it and springs back.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings and the round's state.</remarks>
public class MGFortune<TCurrency, TReward> : AMiniGame<TCurrency, TReward>
    where TReward : IMGReward<TCurrency>
{
    public const float RANDOM_ANGLE = 360f;

    private const float _minLimit = 0.1f;
    private const float _maxLimit = 0.9f;
    private const float CursorBackTime = 0.3f;

    /// <summary>The part that turns.</summary>
    public Transform? _wheel;

    /// <summary>The pins on the sector borders.</summary>
    public List<Transform> _dots = [];

    public List<Sector> _sectors = [];

    /// <summary>The ease of the spin; none eases out quartically.</summary>
    public EaseCurve? _animCurve;

    /// <summary>Seconds per 360 degrees of the spin (counted as described on <see cref="PlanSpin"/>).</summary>
    public float _rotationTime = 0.75f;

    public float _infiniteRotationTimeMultiplier = 1.1f;

    /// <summary>Full turns before the random part.</summary>
    public float _minRotationsCount = 4f;

    /// <summary>The least angle in degrees between the final position and the pin before it.</summary>
    public float _minAngleAfterDot = 7f;

    /// <summary>The pointer at the top of the wheel.</summary>
    public Transform? _cursor;

    /// <summary>The pointer's angle (degrees) by how far the wheel has passed the nearest pin (degrees).</summary>
    public EaseCurve _cursorCurve = EaseCurve.Linear((0f, 0f), (6f, 24f));

    public SectorColorScheme _lightColorScheme = new() { Type = SectorColorType.Light };

    public SectorColorScheme _darkColorScheme = new() { Type = SectorColorType.Dark };

    public SectorColorScheme _rainbowColorScheme = new() { Type = SectorColorType.Rainbow };

    /// <summary>Whether the configuration's premium reward list is used.</summary>
    public bool _isPaid;

    protected List<TReward>? _allRewards;

    protected List<TReward> _currentRewards = [];

    protected float _minAngle = 360f;

    protected float _sectorSize = 360f;

    protected int _currentRewardId;

    protected Sequence? _rotateTween;

    protected Transform? _prevDotTick;

    protected Transform? _prevDotExit;

    protected Sequence? _cursorBackSeq;

    public override MGType MinigameType => MGType.Fortune;

    /// <summary>This round's rewards in wheel order: reward j sits on sector j.</summary>
    public IReadOnlyList<TReward> CurrentRewards => _currentRewards;

    /// <summary>The degrees each active sector spans.</summary>
    public float SectorSize => _sectorSize;

    /// <summary>The reward the last spin was planned to land on.</summary>
    public int CurrentRewardId => _currentRewardId;

    /// <summary>The spin running, if any.</summary>
    public Sequence? RotateTween => _rotateTween;

    public override void PrepareGame(
        IMGConfig<TCurrency, TReward> mgConfig, Action? onStartedCallback, Action? onStoppedCallback, Action<List<TReward>, Action>? onRewardedCallback)
    {
        ArgumentNullException.ThrowIfNull(mgConfig);
        base.PrepareGame(mgConfig, onStartedCallback, onStoppedCallback, onRewardedCallback);
        _allRewards ??= [.. mgConfig.GetFortuneRewards(_isPaid)];
        FillWheel();
        _minAngle = _minRotationsCount * 360f;
        GameState = GameState.ReadyToPlay;
        if (_cursor is not null)
        {
            _cursor.LocalEulerAngles = Vector3.Zero;
        }
    }

    /// <summary>Spins the wheel; a wheel without rewards logs a warning and stays as it is.</summary>
    public override void StartGame()
    {
        if (_currentRewards.Count == 0 || _wheel is null)
        {
            Log.Warning($"[Fortune] {GameObject.Name} has no rewards to spin for");
            return;
        }

        GameState = GameState.IsPlaying;
        _rotateTween = Tween.Sequence().Append(RotateWheel()).OnComplete(TakeReward).SetTarget(this);
        OnStarted?.Invoke();
    }

    public override void PrepareStop()
    {
    }

    /// <summary>Cancels a spin: nothing is handed out.</summary>
    public override void StopGame()
    {
        GameState = GameState.StopPlay;
        if (_wheel is not null)
        {
            _wheel.KillTweens();
        }

        _rotateTween?.Kill();
        _rotateTween = null;
    }

    public override void AfterStopGame()
    {
    }

    /// <summary>Ends a running spin at once, handing out the reward where the spin would have stopped.</summary>
    public override void Dispose()
    {
        if (_rotateTween is { IsActive: true } spin)
        {
            spin.Complete();
        }
    }

    /// <summary>The tick of a pin passing the pointer; a game plays its sound here.</summary>
    public virtual void PlayRotateSound()
    {
    }

    /// <summary>Filters or orders the rewards before each round; the base keeps them.</summary>
    public virtual List<TReward> ProcessRewards(List<TReward> rewards) => rewards;

    /// <summary>Builds the spin: the wheel turns clockwise to the planned angle, eased by <see cref="_animCurve"/>.</summary>
    public virtual Tween RotateWheel()
    {
        var wheel = _wheel ?? throw new InvalidOperationException($"[Fortune] {GameObject.Name} has no wheel");
        wheel.KillTweens();
        var random = IEnumerableExtensions.FloatRandom(0f, RANDOM_ANGLE);
        if (random >= RANDOM_ANGLE)
        {
            random = 0f;
        }

        var spin = PlanSpin(random, _minAngle, _sectorSize, _currentRewards.Count, _minAngleAfterDot, _rotationTime,
            () => IEnumerableExtensions.IntRandom(10, 25));
        _currentRewardId = spin.RewardId;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "[Fortune] rotateTo={0}, speed={1}", spin.Target, spin.Duration));
        var tween = Tween.Rotate(() => wheel.LocalEulerAngles, e => wheel.LocalEulerAngles = e, new Vector3(0, 0, -spin.Target), spin.Duration,
            RotateMode.FastBeyond360).SetTarget(wheel);
        return _animCurve is null ? tween.SetEase(Ease.OutQuart) : tween.SetEase(_animCurve);
    }

    /// <summary>
    /// Plans a spin from a random angle <paramref name="random"/> in [0, 360): the target is that angle past
    /// <paramref name="minAngle"/>, pushed at least <paramref name="minAngleAfterDot"/> past the pin before it; then,
    /// while the angle lies in the first or last tenth of a sector, angle and target move by
    /// <paramref name="nudge"/> degrees (10 to 24) into it. The duration is <paramref name="rotationTime"/> per
    /// 360 degrees of target plus <paramref name="minAngle"/>.
    /// </summary>
    public static FortuneSpin PlanSpin(
        float random, float minAngle, float sectorSize, int rewardCount, float minAngleAfterDot, float rotationTime, Func<int> nudge)
    {
        ArgumentNullException.ThrowIfNull(nudge);
        if (!(sectorSize > 0) || rewardCount <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(rewardCount), "[Fortune] a spin needs at least one sector");
        }

        var r = random;
        var target = MathF.Max(r + minAngle, 0f);
        var rem = (target - (sectorSize / 2f)) % sectorSize;
        if (minAngleAfterDot > 0 && rem < minAngleAfterDot)
        {
            target += minAngleAfterDot - rem;
        }

        int rewardId;
        while (true)
        {
            var f = (r + (sectorSize / 2f)) / sectorSize;
            var whole = MathF.Floor(f);
            rewardId = (((int)whole % rewardCount) + rewardCount) % rewardCount;

            // The place inside the sector, whichever turn of the wheel the sector is counted on.
            var frac = f - whole;
            if (frac > _minLimit && frac < _maxLimit)
            {
                break;
            }

            var k = nudge();
            if (frac >= _maxLimit)
            {
                r -= k;
                target -= k;
            }
            else
            {
                r += k;
                target += k;
            }
        }

        var duration = MathF.Abs(rotationTime * (target + minAngle) / 360f);
        return new FortuneSpin(r, target, rewardId, duration);
    }

    /// <summary>The index of the sector under the pointer for a wheel turned <paramref name="rotation"/> degrees about the viewer axis.</summary>
    public static int SectorUnderPointer(float rotation, float sectorSize, int sectorCount)
    {
        var z = Normalize(rotation);
        var a = (sectorSize / 2f) - z;
        if (a < 0)
        {
            a += 360f;
        }
        else if (a >= 360f)
        {
            a -= 360f;
        }

        return Math.Clamp((int)(a / sectorSize), 0, Math.Max(sectorCount - 1, 0));
    }

    protected override void Update()
    {
        if (_wheel is null || _cursor is null || _dots.Count == 0)
        {
            return;
        }

        var z = Normalize(_wheel.LocalEulerAngles.Z);
        var angle = z > 0 ? 360f - z : 0f;
        Transform? nearest = null;
        var best = float.MaxValue;
        foreach (var dot in _dots)
        {
            var distance = MathF.Abs(Normalize(dot.LocalEulerAngles.Z) - angle);
            if (distance < best)
            {
                (best, nearest) = (distance, dot);
            }
        }

        if (nearest is null)
        {
            return;
        }

        var keys = _cursorCurve.Keys;
        var t = angle - Normalize(nearest.LocalEulerAngles.Z);
        if (t < keys[0].Time)
        {
            return;
        }

        if (t > keys[^1].Time)
        {
            if (nearest != _prevDotExit)
            {
                var cursor = _cursor;
                _cursorBackSeq?.Kill();
                _cursorBackSeq = Tween.Sequence()
                    .Append(Tween.Rotate(() => cursor.LocalEulerAngles, e => cursor.LocalEulerAngles = e, Vector3.Zero, CursorBackTime).SetEase(Ease.OutBack))
                    .SetTarget(cursor);
                _prevDotExit = nearest;
            }

            return;
        }

        _cursorBackSeq?.Kill();
        _cursorBackSeq = null;
        _cursor.LocalEulerAngles = new Vector3(0, 0, _cursorCurve.Evaluate(t));
        if (nearest != _prevDotTick)
        {
            _prevDotTick = nearest;
            PlayRotateSound();
        }
    }

    /// <summary>Shuffles this round's rewards onto the sectors and sets the pins on their borders.</summary>
    protected virtual void FillWheel()
    {
        if (_wheel is not null)
        {
            _wheel.LocalEulerAngles = Vector3.Zero;
        }

        _currentRewards = new List<TReward>(ProcessRewards(_allRewards ?? [])).GetShuffled();
        if (_sectors.Count == 0 || _currentRewards.Count == 0)
        {
            return;
        }

        while (_sectors.Count < _currentRewards.Count)
        {
            var first = _sectors[0];
            var clone = Instantiate(first.GameObject, first.Transform.Parent).GetComponent<Sector>()
                ?? throw new InvalidOperationException("[Fortune] a sector's clone has no sector");
            _sectors.Add(clone);
        }

        for (var i = _currentRewards.Count; i < _sectors.Count; i++)
        {
            _sectors[i].Deactivate();
        }

        var active = _sectors.Where(s => s.Active).ToList();
        _sectorSize = 360f / active.Count;
        var dark = true;
        for (var j = 0; j < active.Count && j < _currentRewards.Count; j++)
        {
            active[j].Transform.LocalEulerAngles = new Vector3(0, 0, j * _sectorSize);
            var reward = _currentRewards[j];
            SectorColorScheme scheme;
            if (reward.IsGreatReward)
            {
                scheme = _rainbowColorScheme;
            }
            else
            {
                scheme = dark ? _darkColorScheme : _lightColorScheme;
                dark = !dark;
            }

            _sectors[j].Init(_mgConfig?.GetView(reward.Type), reward.CountToShow, _sectorSize, scheme);
        }

        if (_dots.Count == 0)
        {
            return;
        }

        for (var k = 0; k < active.Count; k++)
        {
            while (_dots.Count < k + 1)
            {
                _dots.Add(Instantiate(_dots[0].GameObject, _dots[0].Parent).Transform);
            }

            _dots[k].GameObject.SetActive(true);
            _dots[k].LocalEulerAngles = new Vector3(0, 0, (k * _sectorSize) + (_sectorSize / 2f));
        }

        for (var k = active.Count; k < _dots.Count; k++)
        {
            _dots[k].GameObject.SetActive(false);
        }
    }

    /// <summary>The spin has stopped: the reward under the pointer goes to <see cref="AMiniGame{TCurrency, TReward}.OnRewarded"/>.</summary>
    private void TakeReward()
    {
        _rotateTween = null;
        GameState = GameState.StopPlay;
        if (_wheel is null || _currentRewards.Count == 0)
        {
            return;
        }

        var index = SectorUnderPointer(_wheel.LocalEulerAngles.Z, _sectorSize, _currentRewards.Count);
        OnRewarded?.Invoke([_currentRewards[index]], () =>
        {
            GameState = GameState.ReadyToPlay;
            OnStopped?.Invoke();
        });
    }

    private static float Normalize(float degrees)
    {
        var z = degrees % 360f;
        return z < 0 ? z + 360f : z;
    }
}

/// <summary>A planned spin: the random angle after the nudges, the wheel's target turn, the reward it was aimed at and the spin's seconds.</summary>
public readonly record struct FortuneSpin(float Random, float Target, int RewardId, float Duration);
