using System.Collections;
using System.Globalization;
using System.Text;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>The speed model, the score and the records of a run.</summary>
public partial class TessaroGamePlay
{
    public const string INVALID_RAMP_WARNING = "Invalid arguments when trying to increase game speed. Duration: {0}, TimeStep: {1}";

    private static readonly CompositeFormat InvalidRampFormat = CompositeFormat.Parse(INVALID_RAMP_WARNING);

    private static readonly float[] BuiltInSpeedTable = [1f, 1.1f, 1.25f, 1.5f, 1.8f, 0.05f];

    public float tileLengthInUnit;
    public float baseRunSpeed = 0.75f;
    public float currentRunSpeed = 0.75f;
    public float maxRunSpeed = 3f;
    public float speedAfterContinue = 2f;
    public float baseLocalRunSpeed;
    public float targetSpeed;
    public float speedModifier = 1f;
    public float speedRatio;
    public bool isIncreasingSpeed;
    public List<float> speedTableNotes = new(6);
    public int[] starRecords = new int[7];
    public int currentNumStar;
    public int dataCountUsedInSpeedCalculating;

    private RoutineHandle? increaseSpeedRoutine;

    /// <summary>A speed increase earned while a ramp was running; it starts when that ramp ends.</summary>
    private float pendingSpeedTarget;

    private SpeedRamp? ramp;

    public void PrepareSpeedTableNotes()
    {
        var song = currentLevelData?.songData;
        List<float>? chosen = song?.speedPerStar is { Count: > 0 } own ? own : null;
        if (chosen is null && services.GameConfigs?.defaultSpeedTable is { Count: > 0 } configured)
        {
            chosen = configured;
            if (song is not null)
            {
                song.speedPerStar = configured;
            }
        }

        speedTableNotes.Clear();
        if (chosen is null)
        {
            speedTableNotes.AddRange(BuiltInSpeedTable);
        }
        else
        {
            speedTableNotes.AddRange(chosen);
        }
    }

    public void IncreaseAndShowScore(int score)
    {
        if (isListenThisSong || score < 0)
        {
            return;
        }

        ShowScore(Counter.Count(Counter.KeyScore, score));

        // A practice keeps its tempo: the records' speed-ups would take the section away from the player.
        if (practice is null)
        {
            TryIncreaseSpeed();
        }
    }

    /// <summary>Shows a score without counting a hit: a reset shows its zero, and a first threshold of zero waits for the first hit.</summary>
    private void ShowScore(int total)
    {
        anmScoreDisplay?.Play();
        lbScoreDisplay?.SetNumber(total);
    }

    /// <summary>
    /// Counts the next record once the hit count has passed its threshold, also during a ramp or at top speed, so a
    /// player who plays the tiles always earns it; only the speed increase that goes with it waits for those.
    /// </summary>
    public void TryIncreaseSpeed()
    {
        var s = currentNumStar;
        float newTarget;
        if (s < 6 && numTileConsumed >= starRecords[s])
        {
            var reached = Counter.Count(Counter.KeyStar, 1);
            currentNumStar = reached;
            ShowRecordProgress(reached);
            if (reached < 3)
            {
                return;
            }

            newTarget = baseRunSpeed * TableEntry(reached - 2);
        }
        else if (s >= 6 && dataCountUsedInSpeedCalculating > 0 && (numTileConsumed - dataCountUsedInSpeedCalculating) * 3 % dataCountUsedInSpeedCalculating == 0)
        {
            if (isIncreasingSpeed || currentRunSpeed >= maxRunSpeed)
            {
                return;
            }

            newTarget = currentRunSpeed * (1f + speedTableNotes[^1]);
        }
        else
        {
            return;
        }

        targetSpeed = newTarget;
        if (isIncreasingSpeed)
        {
            pendingSpeedTarget = newTarget;
            return;
        }

        if (currentRunSpeed >= maxRunSpeed)
        {
            return;
        }

        IncreaseGameSpeed(currentRunSpeed, newTarget, 3f, 0.1f);
    }

    public void IncreaseGameSpeed(float startSpeed, float targetSpeed, float duration, float timeStep)
    {
        if (timeStep > duration || timeStep <= 0f || duration < 0f)
        {
            Runtime.Log.Warning(string.Format(CultureInfo.InvariantCulture, InvalidRampFormat, duration, timeStep));
            return;
        }

        var target = MathF.Min(targetSpeed, maxRunSpeed);
        if (startSpeed >= target)
        {
            isIncreasingSpeed = false;
            return;
        }

        if (increaseSpeedRoutine is not null)
        {
            StopCoroutine(increaseSpeedRoutine);
        }

        ramp ??= new SpeedRamp(this);
        ramp.Begin(startSpeed, target, duration, timeStep);
        increaseSpeedRoutine = StartCoroutine(ramp);
    }

    public void ShowRecordProgress(int stars)
    {
        switch (stars)
        {
            case 1:
                bgAnimator?.SetTrigger(TRIGGER_FIRST_STAR);
                break;
            case 2:
                if (particleBubble is not null)
                {
                    particleBubble.MaxParticles = 10;
                    particleBubble.SceneObject.SetActive(true);
                    particleBubble.Play();
                }

                break;
            case 3:
                if (particleBubble is not null)
                {
                    particleBubble.MaxParticles = 50;
                }

                break;
            case 4:
                bgAnimator?.SetTrigger(TRIGGER_FIRST_CROWN);
                if (particleSnow is not null)
                {
                    particleSnow.SceneObject.SetActive(true);
                    particleSnow.Play();
                }

                break;
            case 5:
                bgAnimator?.SetTrigger(TRIGGER_SECOND_CROWN);
                break;
            case 6:
                bgAnimator?.SetTrigger(TRIGGER_THIRD_CROWN);
                break;
        }

        var tweens = Runtime.Tweens;
        if (recordviewCrowns is not null)
        {
            recordviewCrowns.ShowNumRecord(Math.Max(0, stars - 3), false);
            recordviewCrowns.SetVisible(true, 0.25f);
        }

        if (recordviewStars is not null)
        {
            recordviewStars.ShowNumRecord(Math.Min(stars, 3), false);
            recordviewStars.SetVisible(true, 0.25f);
        }

        hideRecordViews ??= HideRecordViews;
        tweens.Kill(this);
        tweens.Delay(1.25f, hideRecordViews, this);
        if (stars == 3 && endlessLabel is not null)
        {
            endlessLabel.SetActive(true);
            hideEndless ??= () => endlessLabel?.SetActive(false);
            tweens.Delay(1.25f, hideEndless, endlessLabel);
        }
    }

    public int GetNumTileTillNextStar(int currentStar)
    {
        if (currentStar < 0 || currentStar >= 7)
        {
            return -1;
        }

        return starRecords[currentStar] - numTileConsumed;
    }

    public float ConvertTilePerSec2Speed(float tilesPerSecond) => tileLengthInUnit * tilesPerSecond * speedModifier;

    private Action? hideRecordViews;
    private Action? hideEndless;

    private void HideRecordViews()
    {
        recordviewCrowns?.SetVisible(false, 0.25f);
        recordviewStars?.SetVisible(false, 0.25f);
    }

    private float TableEntry(int index) => speedTableNotes.Count == 0 ? 1f : speedTableNotes[Math.Min(index, speedTableNotes.Count - 2 < 0 ? 0 : speedTableNotes.Count - 2)];

    private void ComputeStarRecords()
    {
        var n = GetTotalTitles();
        var third = n / 3;
        starRecords[0] = third;
        starRecords[1] = third * 2;
        starRecords[2] = n;
        starRecords[3] = third * 4;
        starRecords[4] = 2 * n;
        starRecords[5] = 3 * n;
        starRecords[6] = 100000 * n;
    }

    private void InitialiseSpeeds()
    {
        var level = currentLevelData;
        var tps = 0f;
        if (level is not null && ticksPerTile > 0)
        {
            tps = level.BPM / 60f * level.tickPerQuarterNote * 4f / MathF.Pow(2f, denominator) / ticksPerTile;
        }

        baseRunSpeed = speedModifier * (tileLengthInUnit * tps);
        currentRunSpeed = targetSpeed = baseRunSpeed * TableEntry(0);
        baseLocalRunSpeed = speedModifier * (tps * tileRowHeight);
        if (currentRunSpeed >= speedAfterContinue)
        {
            IncreaseGameSpeed(speedAfterContinue, currentRunSpeed, 3f, 0.1f);
        }
        else
        {
            isIncreasingSpeed = false;
        }
    }

    private void ComputeSpeedCeiling()
    {
        var level = currentLevelData;
        var maxBpm = level?.songData?.maxBPM ?? 0f;
        maxRunSpeed = level is not null && level.BPM > 0f ? baseRunSpeed * (maxBpm / level.BPM) : baseRunSpeed;
        var n = GetTotalTitles();
        dataCountUsedInSpeedCalculating = (n % 3) switch
        {
            1 => n - 1,
            2 => n + 1,
            _ => n,
        };
    }

    private void OnRampEnded()
    {
        isIncreasingSpeed = false;
        increaseSpeedRoutine = null;
        if (pendingSpeedTarget > currentRunSpeed && currentRunSpeed < maxRunSpeed)
        {
            var target = pendingSpeedTarget;
            pendingSpeedTarget = 0f;
            IncreaseGameSpeed(currentRunSpeed, target, 3f, 0.1f);
        }

        pendingSpeedTarget = 0f;
    }

    /// <summary>
    /// The ramp as a reusable routine, so a record during a run allocates no iterator. It steps only while the run is
    /// playing; a step too small to move the speed in single precision ends at the target once the duration is played.
    /// </summary>
    private sealed class SpeedRamp(TessaroGamePlay owner) : IEnumerator
    {
        private readonly WaitForSeconds wait = new(0.1f);
        private float target;
        private float step;
        private float duration;
        private float played;
        private bool started;

        public object? Current { get; private set; }

        public void Begin(float startSpeed, float rampTarget, float rampDuration, float timeStep)
        {
            target = rampTarget;
            duration = rampDuration;
            wait.Seconds = timeStep;
            step = (rampTarget - startSpeed) / rampDuration * timeStep;
            owner.isIncreasingSpeed = true;
            owner.currentRunSpeed = startSpeed;
            played = 0f;
            started = false;
        }

        public bool MoveNext()
        {
            if (started && owner.currentState == GameState.Playing)
            {
                played += wait.Seconds;
                var next = owner.currentRunSpeed + step;
                if (next <= owner.currentRunSpeed && played >= duration - 1e-4f)
                {
                    next = target;
                }

                owner.currentRunSpeed = next;
                owner.speedRatio = owner.currentRunSpeed / owner.baseRunSpeed * owner.speedModifier;
            }

            started = true;
            if (owner.currentRunSpeed < target)
            {
                Current = wait;
                return true;
            }

            Current = null;
            owner.OnRampEnded();
            return false;
        }

        public void Reset() => started = false;
    }
}
