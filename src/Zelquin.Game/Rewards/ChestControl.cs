namespace Zelquin.Game.Rewards;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Physics;
using Zelquin.Game.Core;

/// <summary>
/// The treasure chest at the end of the road. At level start its lid swings shut, the coins inside are hidden and
/// the chest shakes; when the player reaches the end of the path the lid swings open and the coins burst out.
/// It awards nothing itself: the level-end panel pays the level's coins.
/// </summary>
public sealed class ChestControl : Component
{
    /// <summary>The state of <see cref="anim"/> that shakes the closed chest.</summary>
    public const string ShakeState = "ChestShake";

    public OpenChest? ChestDoor;

    /// <summary>The group whose direct children are the coin bodies.</summary>
    public SceneObject? Coins;

    public PoseAnimator? anim;

    /// <summary>Set by the player when it reaches the end of the path.</summary>
    public bool pathCompleted;

    /// <summary>The gentle burst: lighter coins, smaller pushes.</summary>
    public bool applyTimeChange = true;

    /// <summary>The lid's first close has finished: hide the coins and shake.</summary>
    public void OpenChest()
    {
        Coins?.SetActive(false);
        anim?.Play(ShakeState);
    }

    /// <summary>The player has reached the end of the path: stop the shake where it is, stand still and open.</summary>
    public void OpenChestImmediate()
    {
        if (anim is not null)
        {
            anim.Enabled = false;
        }

        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        Coins?.SetActive(true);
        ChestDoor?.Open();
        World.Trace.Record("chestOpen");
        StartRoutine(WaitForChestToOpen());
    }

    /// <summary>The shake has ended: open only if the path was completed meanwhile.</summary>
    public void OpenChestOnComplete()
    {
        if (!pathCompleted)
        {
            return;
        }

        if (anim is not null)
        {
            anim.Enabled = false;
        }

        Coins?.SetActive(true);
        ChestDoor?.Open();
        StartRoutine(WaitForChestToOpen());
    }

    /// <summary>Bursts the coins on the first frame (this one included) that the lid reports itself open enough.</summary>
    public IEnumerator<Wait> WaitForChestToOpen()
    {
        while (ChestDoor is null || !ChestDoor.OpenComplete)
        {
            yield return Wait.Frame;
        }

        SpawnCoin();
    }

    /// <summary>Throws every coin of <see cref="Coins"/> up and out with a random push and spin.</summary>
    public void SpawnCoin()
    {
        Haptics.Tap(World, HapticKind.Light);
        GameSounds.Play(World, SoundEffect.Coin);
        if (Coins is null)
        {
            return;
        }

        var random = World.Random;
        var count = 0;
        foreach (var child in Coins.Transform.Children)
        {
            var body = child.Owner.GetComponent<RigidBody>();
            if (body is null)
            {
                continue;
            }

            Vector3 force;
            Vector3 torque;
            if (applyTimeChange)
            {
                body.Mass = 0.5f;
                force = new Vector3(random.Range(-3f, 3f), random.Range(3f, 4f), random.Range(-3f, 3f));
                torque = new Vector3(random.Range(-35f, 35f), random.Range(-35f, 35f), random.Range(-35f, 35f));
            }
            else
            {
                force = new Vector3(random.Range(-6f, 6f), random.Range(6f, 10f), random.Range(-6f, 6f));
                torque = new Vector3(random.Range(-50f, 50f), random.Range(-50f, 50f), random.Range(-50f, 50f));
            }

            body.AddTorque(torque, ForceMode.Force);
            body.AddForce(force, ForceMode.Impulse);
            count++;
        }

        World.Trace.Record("chestBurst", "coins", count);
    }
}
