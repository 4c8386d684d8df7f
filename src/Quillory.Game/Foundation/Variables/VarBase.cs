/// <summary>
/// A named, shared value holder defined as game data. Its name is also its key in the stored settings.
/// The registry (<see cref="GameVariables"/>) loads every variable at app start and unloads it at app end.
/// </summary>
public abstract class VarBase
{
    protected VarBase(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name;
    }

    public string name { get; }

    /// <summary>The cloud owns the value: it is neither loaded from nor reset to local data.</summary>
    public bool syncToCloud { get; init; }

    /// <summary>The value's key in cloud records.</summary>
    public string CloudKey { get; init; } = "";

    /// <summary>Every change is written to the stored settings under <see cref="name"/> and read back on load.</summary>
    public bool saveToPlayerPrefs { get; init; }

    public bool IsLoaded { get; private set; }

    /// <summary>Called on the cloud's first synchronisation while a cloud-synced variable is loaded.</summary>
    public virtual void ParseCloudString()
    {
    }

    /// <summary>Takes the value the variable starts the run with; a second load without an unload does nothing.</summary>
    internal void Load()
    {
        if (IsLoaded)
            return;
        IsLoaded = true;
        if (syncToCloud)
            CloudSync.OnFirstSync.Add(ParseCloudString);
        OnLoad();
    }

    internal void Unload()
    {
        if (!IsLoaded)
            return;
        IsLoaded = false;
        if (syncToCloud)
            CloudSync.OnFirstSync.Remove(ParseCloudString);
        OnUnload();
    }

    protected abstract void OnLoad();

    protected abstract void OnUnload();
}
