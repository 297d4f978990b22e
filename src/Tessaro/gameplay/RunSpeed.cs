namespace Ovra.Tessaro;

/// <summary>
/// How fast a run scrolls: its speeds from the song's tempo, tile length and modifier, the records that raise them,
/// the ceiling from the song's top tempo, and the ramp's steps. Needs no frame: the run steps its ramp in a routine
/// of its own and calls these rules.
/// </summary>
public sealed class RunSpeed
{
    /// <summary>The speeds of the records, one for each: the last entry is the endless phase's growth.</summary>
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

    /// <summary>A speed increase earned while a ramp was running; it starts when that ramp ends.</summary>
    private float pendingSpeedTarget;

    private float rampTarget;
    private float rampStep;
    private float rampDuration;
    private float rampPlayed;

    /// <summary>A ramp is under way and has not reached its target.</summary>
    public bool RampRunning => currentRunSpeed < rampTarget;

    /// <summary>The song's own speed table, else the configured one (which the song keeps from then on), else the built-in one.</summary>
    public void PrepareSpeedTableNotes(SongDataModel? song, GameConfigModel? config)
    {
        List<float>? chosen = song?.speedPerStar is { Count: > 0 } own ? own : null;
        if (chosen is null && config?.defaultSpeedTable is { Count: > 0 } configured)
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

    /// <summary>The hits each record needs: thirds of the song up to three, then whole songs, then practically never.</summary>
    public void ComputeStarRecords(int totalTiles)
    {
        var n = totalTiles;
        var third = n / 3;
        starRecords[0] = third;
        starRecords[1] = third * 2;
        starRecords[2] = n;
        starRecords[3] = third * 4;
        starRecords[4] = 2 * n;
        starRecords[5] = 3 * n;
        starRecords[6] = 100000 * n;
    }

    /// <summary>The next record has been passed by the hits so far.</summary>
    public bool RecordDue(int tilesConsumed) => currentNumStar < 6 && tilesConsumed >= starRecords[currentNumStar];

    /// <summary>The speed a record earns: none for the first two, then the table's entries from the base speed.</summary>
    public bool TargetForRecord(int reached, out float target)
    {
        target = reached < 3 ? 0f : baseRunSpeed * TableEntry(reached - 2);
        return reached >= 3;
    }

    /// <summary>Past the last record the speed grows by the table's last entry every third of the song, while no ramp runs and below the ceiling.</summary>
    public bool EndlessTarget(int tilesConsumed, out float target)
    {
        target = 0f;
        var n = dataCountUsedInSpeedCalculating;
        if (currentNumStar < 6 || n <= 0 || (tilesConsumed - n) * 3 % n != 0 || isIncreasingSpeed || currentRunSpeed >= maxRunSpeed)
        {
            return false;
        }

        target = currentRunSpeed * (1f + speedTableNotes[^1]);
        return true;
    }

    /// <summary>Aims at a new speed; true when a ramp to it starts now, false when it waits for the running one or the speed is at its ceiling.</summary>
    public bool Aim(float newTarget)
    {
        targetSpeed = newTarget;
        if (isIncreasingSpeed)
        {
            pendingSpeedTarget = newTarget;
            return false;
        }

        return currentRunSpeed < maxRunSpeed;
    }

    public static bool IsValidRamp(float duration, float timeStep) => !(timeStep > duration || timeStep <= 0f || duration < 0f);

    /// <summary>Lays out a ramp held to the ceiling; false, with no ramp running, when the speed is there already.</summary>
    public bool BeginRamp(float startSpeed, float target, float duration, float timeStep)
    {
        var held = MathF.Min(target, maxRunSpeed);
        if (startSpeed >= held)
        {
            isIncreasingSpeed = false;
            return false;
        }

        rampTarget = held;
        rampDuration = duration;
        rampStep = (held - startSpeed) / duration * timeStep;
        rampPlayed = 0f;
        isIncreasingSpeed = true;
        currentRunSpeed = startSpeed;
        return true;
    }

    /// <summary>One step of the ramp; a step too small to move the speed in single precision ends at the target once the duration is played.</summary>
    public void StepRamp(float seconds)
    {
        rampPlayed += seconds;
        var next = currentRunSpeed + rampStep;
        if (next <= currentRunSpeed && rampPlayed >= rampDuration - 1e-4f)
        {
            next = rampTarget;
        }

        currentRunSpeed = next;
        speedRatio = currentRunSpeed / baseRunSpeed * speedModifier;
    }

    /// <summary>The ramp is over; true, with its target, when an increase earned during it is to start now.</summary>
    public bool EndRamp(out float next)
    {
        isIncreasingSpeed = false;
        next = pendingSpeedTarget;
        var due = pendingSpeedTarget > currentRunSpeed && currentRunSpeed < maxRunSpeed;
        pendingSpeedTarget = 0f;
        return due;
    }

    /// <summary>No ramp and no increase waiting, as at the start of a run.</summary>
    public void StopRamp()
    {
        isIncreasingSpeed = false;
        pendingSpeedTarget = 0f;
    }

    /// <summary>
    /// The run's speeds from the level's tempo and tile length; true when the run opens with a ramp up from the
    /// speed after a continue, false when it starts at its speed.
    /// </summary>
    public bool InitialiseSpeeds(LevelDataModel? level, int ticksPerTile, int denominator, int tileRowHeight)
    {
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
            return true;
        }

        isIncreasingSpeed = false;
        return false;
    }

    /// <summary>The ceiling from the song's top tempo, and the song length the endless phase counts its thirds in.</summary>
    public void ComputeSpeedCeiling(LevelDataModel? level, int totalTiles)
    {
        var maxBpm = level?.songData?.maxBPM ?? 0f;
        maxRunSpeed = level is not null && level.BPM > 0f ? baseRunSpeed * (maxBpm / level.BPM) : baseRunSpeed;
        var n = totalTiles;
        dataCountUsedInSpeedCalculating = (n % 3) switch
        {
            1 => n - 1,
            2 => n + 1,
            _ => n,
        };
    }

    public int GetNumTileTillNextStar(int currentStar, int tilesConsumed)
    {
        if (currentStar < 0 || currentStar >= 7)
        {
            return -1;
        }

        return starRecords[currentStar] - tilesConsumed;
    }

    public float ConvertTilePerSec2Speed(float tilesPerSecond) => tileLengthInUnit * tilesPerSecond * speedModifier;

    private float TableEntry(int index) => speedTableNotes.Count == 0 ? 1f : speedTableNotes[Math.Min(index, speedTableNotes.Count - 2 < 0 ? 0 : speedTableNotes.Count - 2)];
}
