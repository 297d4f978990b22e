/*
 * Turns consumed tiles into stars and speed-ups, and runs the ramps that carry them out. The speed
 * state lives in one RunSpeed, which the properties here read and write directly. A scored tile
 * leads through IncreaseAndShowScore to TryIncreaseSpeed, which gets a target from RunSpeed and
 * starts a ramp with IncreaseGameSpeed. The SpeedRamp routine then steps that same RunSpeed and
 * calls OnRampEnded when it finishes, which may start the next ramp.
 */
using System.Globalization;
using System.Text;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>The run's speed and score: the speed rules are <see cref="RunSpeed"/>'s; the ramp steps in a routine of the run.</summary>
public partial class TessaroGamePlay
{
    public const string INVALID_RAMP_WARNING = "Invalid arguments when trying to increase game speed. Duration: {0}, TimeStep: {1}";

    private static readonly CompositeFormat InvalidRampFormat = CompositeFormat.Parse(INVALID_RAMP_WARNING);

    private readonly RunSpeed speed = new();
    private RoutineHandle? increaseSpeedRoutine;
    /// <summary>
    /// Made on the first ramp and used again for later ones, so only one routine may be driving it
    /// at a time.
    /// </summary>
    private SpeedRamp? ramp;

    public float tileLengthInUnit { get => speed.tileLengthInUnit; set => speed.tileLengthInUnit = value; }

    public float baseRunSpeed { get => speed.baseRunSpeed; set => speed.baseRunSpeed = value; }

    public float currentRunSpeed { get => speed.currentRunSpeed; set => speed.currentRunSpeed = value; }

    public float maxRunSpeed { get => speed.maxRunSpeed; set => speed.maxRunSpeed = value; }

    public float speedAfterContinue { get => speed.speedAfterContinue; set => speed.speedAfterContinue = value; }

    public float baseLocalRunSpeed { get => speed.baseLocalRunSpeed; set => speed.baseLocalRunSpeed = value; }

    public float targetSpeed { get => speed.targetSpeed; set => speed.targetSpeed = value; }

    public float speedModifier { get => speed.speedModifier; set => speed.speedModifier = value; }

    public float speedRatio { get => speed.speedRatio; set => speed.speedRatio = value; }

    public bool isIncreasingSpeed { get => speed.isIncreasingSpeed; set => speed.isIncreasingSpeed = value; }

    public List<float> speedTableNotes { get => speed.speedTableNotes; set => speed.speedTableNotes = value; }

    public int[] starRecords { get => speed.starRecords; set => speed.starRecords = value; }

    public int currentNumStar { get => speed.currentNumStar; set => speed.currentNumStar = value; }

    public int dataCountUsedInSpeedCalculating { get => speed.dataCountUsedInSpeedCalculating; set => speed.dataCountUsedInSpeedCalculating = value; }

    public void PrepareSpeedTableNotes() => speed.PrepareSpeedTableNotes(currentLevelData?.songData, services.GameConfigs);

    public void IncreaseAndShowScore(int score)
    {
        // A score of 0 still passes: it adds nothing to the count but does check for a due record.
        if (isListenThisSong || score < 0)
        {
            return;
        }

        Effects.ShowScore(Counter.Count(Counter.KeyScore, score));

        // A practice keeps its tempo: the records' speed-ups would take the section away from the player.
        if (practice is null)
        {
            TryIncreaseSpeed();
        }
    }

    /// <summary>
    /// Counts the next record once the hit count has passed its threshold, also during a ramp or at top speed, so a
    /// player who plays the tiles always earns it; only the speed increase that goes with it waits for those.
    /// </summary>
    public void TryIncreaseSpeed()
    {
        float newTarget;
        // Both checks go by the number of tiles consumed, not by the score.
        if (speed.RecordDue(numTileConsumed))
        {
            var reached = Counter.Count(Counter.KeyStar, 1);
            currentNumStar = reached;
            ShowRecordProgress(reached);
            // The star is already counted and shown here, so leaving now skips only the speed-up.
            if (!speed.TargetForRecord(reached, out newTarget))
            {
                return;
            }
        }
        else if (!speed.EndlessTarget(numTileConsumed, out newTarget))
        {
            return;
        }

        if (speed.Aim(newTarget))
        {
            IncreaseGameSpeed(currentRunSpeed, newTarget, 3f, 0.1f);
        }
    }

    /// <summary>
    /// The targetSpeed parameter hides the property of the same name. Invalid timing is turned down
    /// before RunSpeed is touched, so a ramp under way carries on unchanged.
    /// </summary>
    public void IncreaseGameSpeed(float startSpeed, float targetSpeed, float duration, float timeStep)
    {
        if (!RunSpeed.IsValidRamp(duration, timeStep))
        {
            Runtime.Log.Warning(string.Format(CultureInfo.InvariantCulture, InvalidRampFormat, duration, timeStep));
            return;
        }

        if (!speed.BeginRamp(startSpeed, targetSpeed, duration, timeStep))
        {
            return;
        }

        // The old routine has to stop before Begin re-arms the shared SpeedRamp; otherwise two
        // routines would advance the same enumerator and step the speed twice as often.
        if (increaseSpeedRoutine is not null)
        {
            StopCoroutine(increaseSpeedRoutine);
        }

        ramp ??= new SpeedRamp(this, speed);
        ramp.Begin(timeStep);
        increaseSpeedRoutine = StartCoroutine(ramp);
    }

    public void ShowRecordProgress(int stars) => Effects.ShowRecordProgress(stars);

    public int GetNumTileTillNextStar(int currentStar) => speed.GetNumTileTillNextStar(currentStar, numTileConsumed);

    public float ConvertTilePerSec2Speed(float tilesPerSecond) => speed.ConvertTilePerSec2Speed(tilesPerSecond);

    /// <summary>Called by the ramp's routine as it ends: an increase earned during it starts now.</summary>
    internal void OnRampEnded()
    {
        // Cleared first because this runs inside the ramp's own MoveNext: with the handle still
        // set, IncreaseGameSpeed would stop the very routine that is calling it. SpeedRamp has
        // also finished with its Current by then, so it can be armed again from here.
        increaseSpeedRoutine = null;
        if (speed.EndRamp(out var next))
        {
            IncreaseGameSpeed(currentRunSpeed, next, 3f, 0.1f);
        }
    }

    /// <summary>
    /// Ends the ramp without passing through OnRampEnded, so no follow-up ramp is started. RunSpeed
    /// is told even when no routine is held.
    /// </summary>
    private void StopSpeedRamp()
    {
        if (increaseSpeedRoutine is not null)
        {
            StopCoroutine(increaseSpeedRoutine);
            increaseSpeedRoutine = null;
        }

        speed.StopRamp();
    }

    private void InitialiseSpeeds()
    {
        if (speed.InitialiseSpeeds(currentLevelData, ticksPerTile, denominator, tileRowHeight))
        {
            // Here currentRunSpeed is the speed to reach, climbing from speedAfterContinue; in the
            // other ramps it is the starting point.
            IncreaseGameSpeed(speedAfterContinue, currentRunSpeed, 3f, 0.1f);
        }
    }
}
