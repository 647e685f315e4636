using Poplar.Engine.Scene;

namespace Poplar.Game.Meta;

/// <summary>A button helper that wipes the settings store.</summary>
public sealed class SettingsTools : Component
{
    /// <summary>Deletes every key of the settings store.</summary>
    public void DeleteAll() => Runtime.Settings.DeleteAll();
}
