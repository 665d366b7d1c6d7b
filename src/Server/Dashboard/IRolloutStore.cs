namespace Server.Dashboard;

/// <summary>Where a change of the rollout goes: the data folder's rollout.json, or the database all copies follow.</summary>
public interface IRolloutStore
{
    /// <summary>The rollout under way, as JSON.</summary>
    void Write(string json);

    /// <summary>No rollout under way.</summary>
    void Delete();
}

/// <summary>The rollout in rollout.json of the data folder, replaced atomically.</summary>
public sealed class RolloutFile(string path) : IRolloutStore
{
    public void Write(string json)
    {
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, json);
        File.Move(temporary, path, true);
    }

    public void Delete() => File.Delete(path);
}
