namespace Ovra.Tessaro;

/// <summary>The current-run record, made fresh at every start and never saved.</summary>
public class SessionDataModel
{
    public LevelDataModel? currentLevel;
    public LevelDataModel? lastLevel;
    public LevelDataModel? currentLevelOnline;
    public bool needAttentionAchievement;
    public bool needAttentionSongList;
}
