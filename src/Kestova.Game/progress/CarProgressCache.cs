using Kestova.Game.Core;

namespace Kestova.Game.GameProgress;

/// <summary>
/// The Time Attack summary of one car: its best trophy per level and what follows
/// from them (levels finished, trophies per stage, achievement progress). Built once
/// from the profile and kept up to date by the progress reports.
/// </summary>
public sealed class CarProgressCache
{
    public CarProgressCache()
    {
        var stages = Constants.Game.LevelCount.Count;
        TimeAttackCompleted = new byte[stages];
        TimeAttackTrophies = new byte[stages][];
        StageLevelsCompleted = new byte[stages][];
        for (var i = 0; i < stages; i++)
        {
            TimeAttackTrophies[i] = new byte[Constants.Game.LevelCount[i]];
            StageLevelsCompleted[i] = new byte[3];
        }

        Refresh();
    }

    /// <summary>Levels of this car with any trophy.</summary>
    public int LevelsCompleted { get; private set; }

    /// <summary>Per stage: [0] levels with bronze or better, [1] silver or better, [2] gold.</summary>
    public byte[][] StageLevelsCompleted { get; private set; }

    /// <summary>Free Ride runs started with this car.</summary>
    public int FreeRideGames { get; private set; }

    /// <summary>Per stage, the lowest trophy over its levels (0 = some level has none, 3 = all gold).</summary>
    public byte[] TimeAttackCompleted { get; private set; }

    /// <summary>Per stage and level, the best trophy: 0 none, 1 bronze, 2 silver, 3 gold.</summary>
    public byte[][] TimeAttackTrophies { get; private set; }

    /// <summary>Share of all levels with any trophy.</summary>
    public float BornToDriveProgess { get; private set; }

    /// <summary>Best share of finished levels within one stage.</summary>
    public float RightPathProgress { get; private set; }

    /// <summary>[k] = share of all levels with a trophy of k + 1 or better.</summary>
    public float[] PerfectionistProgess { get; private set; } = new float[3];

    public bool BornToDriveCompleted { get; private set; }

    public bool RightPathCompleted { get; private set; }

    /// <summary>[k] = every level has a trophy of k + 1 or better.</summary>
    public bool[] PerfectionistCompleted { get; private set; } = new bool[3];

    /// <summary>Recomputes every summary from <see cref="TimeAttackTrophies"/>.</summary>
    public void Refresh()
    {
        LevelsCompleted = 0;
        BornToDriveCompleted = true;
        RightPathCompleted = false;
        BornToDriveProgess = 0f;
        RightPathProgress = 0f;
        PerfectionistCompleted = [true, true, true];
        PerfectionistProgess = [0f, 0f, 0f];
        StageLevelsCompleted = new byte[TimeAttackTrophies.Length][];

        var total = 0;
        for (var i = 0; i < TimeAttackTrophies.Length; i++)
        {
            var counts = StageLevelsCompleted[i] = new byte[3];
            var trophies = TimeAttackTrophies[i];
            TimeAttackCompleted[i] = 3;
            var finished = 0;
            foreach (var trophy in trophies)
            {
                TimeAttackCompleted[i] = Math.Min(TimeAttackCompleted[i], trophy);
                switch (trophy)
                {
                    case >= 3:
                        AddUpTo(counts, 3);
                        break;
                    case 2:
                        PerfectionistCompleted[2] = false;
                        AddUpTo(counts, 2);
                        break;
                    case 1:
                        PerfectionistCompleted[1] = PerfectionistCompleted[2] = false;
                        AddUpTo(counts, 1);
                        break;
                    default:
                        BornToDriveCompleted = false;
                        PerfectionistCompleted[0] = PerfectionistCompleted[1] = PerfectionistCompleted[2] = false;
                        break;
                }

                if (trophy != 0)
                {
                    LevelsCompleted++;
                    finished++;
                }
            }

            RightPathCompleted |= TimeAttackCompleted[i] != 0;
            if (trophies.Length > 0)
            {
                RightPathProgress = Math.Max(RightPathProgress, (float)finished / trophies.Length);
            }

            total += trophies.Length;
        }

        for (var k = 0; k < 3; k++)
        {
            PerfectionistProgess[k] = total > 0 ? PerfectionistProgess[k] / total : 0f;
        }

        BornToDriveProgess = PerfectionistProgess[0];
    }

    /// <summary>Stores a better trophy for a level and refreshes; false when it is not better or the level is unknown.</summary>
    internal bool ImproveTrophy(int stageId, int levelId, byte trophyId)
    {
        if (!TrySetTrophy(stageId, levelId, trophyId, onlyIfBetter: true))
        {
            return false;
        }

        Refresh();
        return true;
    }

    /// <summary>Sets a level's trophy without refreshing; false when the stage or level lies outside the stages.</summary>
    internal bool TrySetTrophy(int stageId, int levelId, byte trophyId, bool onlyIfBetter = false)
    {
        if (stageId < 1 || stageId > TimeAttackTrophies.Length)
        {
            return false;
        }

        var stage = TimeAttackTrophies[stageId - 1];
        if (levelId < 1 || levelId > stage.Length || (onlyIfBetter && stage[levelId - 1] >= trophyId))
        {
            return false;
        }

        stage[levelId - 1] = trophyId;
        return true;
    }

    internal void SetFreeRideGames(int games) => FreeRideGames = games;

    internal void AddFreeRideGame() => FreeRideGames++;

    // Counts a level in the first n trophy counts of its stage and the first n perfectionist shares.
    private void AddUpTo(byte[] stageCounts, int n)
    {
        for (var k = 0; k < n; k++)
        {
            PerfectionistProgess[k] += 1f;
            stageCounts[k]++;
        }
    }
}
