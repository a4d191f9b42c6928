namespace Zelquin.Game.Menu;

using Zelquin.Engine.Core;
using Zelquin.Engine.Ui;

/// <summary>Draws a bar across a setting's icon while the setting is off (its stored value is not 0).</summary>
public sealed class SettingSlash : Component
{
    public string Key = "";

    private Image? icon;
    private Sprite plain;

    protected override void OnCreate()
    {
        icon = GetComponent<Image>();
        plain = icon?.Sprite ?? default;
    }

    protected override void OnFrame()
    {
        if (icon is null)
        {
            return;
        }

        var wanted = World.Store.GetInt(Key) != 0 ? plain.WithSlash() : plain;
        if (icon.Sprite != wanted)
        {
            icon.Sprite = wanted;
        }
    }
}
