namespace Zelquin.Game.Garage;

using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;
using Zelquin.Game.Core;

/// <summary>Shows the selected character on the player: character 0 in the level's colour, the others as models of their own.</summary>
public sealed class CharChanger : Component
{
    public SceneObject?[] NormalChars = new SceneObject?[17];
    public SceneObject? FirstChar;
    public Material? charMaterial;
    public Color[] charColor = new Color[5];
    public int modulo = 5;
    public Material? charDestroyMat;
    public Color[] NormalCharDestroyColor = new Color[17];

    protected override void OnCreate() => ChangeChar();

    /// <summary>Shows the character named by "CharType" and "CharId", and gives its debris the matching colour.</summary>
    public void ChangeChar()
    {
        var store = World.Store;
        var id = store.GetInt(Keys.CharId);
        var type = store.GetString(Keys.CharType);
        DisableAllChar();
        if (type != "NormalChar")
        {
            return;
        }

        Color destroyColor;
        if (id != 0)
        {
            if (id < 1 || id > NormalChars.Length)
            {
                return;
            }

            NormalChars[id - 1]?.SetActive(true);
            destroyColor = NormalCharDestroyColor[id - 1];
        }
        else
        {
            SetFirstCharShown(true);
            var k = (store.GetInt(Keys.CurrentLevel) - 1) % modulo;
            if (k < 0)
            {
                k += modulo;
            }

            if (charMaterial is not null)
            {
                charMaterial.Color = charColor[k];
            }

            destroyColor = charColor[k];
        }

        if (charDestroyMat is not null)
        {
            charDestroyMat.Color = destroyColor;
        }
    }

    /// <summary>Hides every model of the player.</summary>
    public void DisableAllChar()
    {
        SetFirstCharShown(false);
        foreach (var model in NormalChars)
        {
            model?.SetActive(false);
        }
    }

    private void SetFirstCharShown(bool shown)
    {
        var renderer = FirstChar?.GetComponent<MeshRenderer>();
        if (renderer is not null)
        {
            renderer.Enabled = shown;
        }

        // The ball's face is a part of its own under it, shown and hidden with it.
        if (FirstChar is { } ball)
        {
            for (var i = 0; i < ball.Transform.ChildCount; i++)
            {
                if (ball.Transform.GetChild(i).Owner.GetComponent<MeshRenderer>() is { } part)
                {
                    part.Enabled = shown;
                }
            }
        }
    }
}
