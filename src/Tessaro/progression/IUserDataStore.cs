namespace Ovra.Tessaro;

/// <summary>
/// Where the player file is kept. The content manager owns the file paths: it reads "player" into the profile
/// (through <see cref="ProfileHelper.DeserializeUserData"/>) and writes the profile in memory back to it.
/// </summary>
public interface IUserDataStore
{
    void LoadLocalUserData();

    /// <summary>Writes "player" from the profile in memory; the flag has no effect.</summary>
    void SaveUserData(bool flag);
}
