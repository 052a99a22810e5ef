using Flingfolk.Engine.Core;

namespace Flingfolk.Game.Save;

/// <summary>A persistent holder of saved data: written when the application goes to the background or ends.</summary>
public abstract class DataBase : Behaviour
{
    public abstract void LoadData();

    /// <summary>Derived holders call this first, then write their own records.</summary>
    public virtual void SaveData() { }

    public abstract void DeleteData();

    protected override void OnApplicationPaused(bool paused)
    {
        if (paused) SaveData();
    }

    // A desktop window can be closed without ever being paused, so quitting saves too.
    protected override void OnApplicationQuitting() => SaveData();
}
