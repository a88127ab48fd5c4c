using System.Numerics;
using Driftwood.Game.Combat;
using Driftwood.Game.Core;
using Driftwood.Game.Tests.Controller;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Combat;

/// <summary>Melee blows against resources on the real island: damage, wear, breaking, switching and the use control.</summary>
public class MeleeTests
{
    private static WeaponController Wc(PlayScene play) => play.Rt.Instance<WeaponController>()!;

    /// <summary>A resource standing <paramref name="distance"/> metres straight ahead of the eye, inside the melee volume.</summary>
    internal static ResourceController PlaceResource(PlayScene play, float health = 5f, float w = 1f, float s = 0f, float b = 0f, float distance = 1.4f)
    {
        var eye = Camera.MainOf(play.Rt)!.Transform;
        var o = new SceneObject("TestTree") { Tag = WeaponTrigger.ResourceTag, Layer = LayerMask.Resource };
        o.Transform.Position = eye.Position + eye.Forward * distance;
        o.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 2f, 0.5f) });
        // a skill with no health key of its own, so the pool is the one asked for
        return o.AddComponent(new ResourceController { skill = Core.Skills.Building, healthDefault = (int)health, ArmorClassW = w, ArmorClassS = s, ArmorClassB = b });
    }

    /// <summary>Holds fire through exactly <paramref name="blows"/> whole actions of the weapon in hand, then lets go.</summary>
    private static void Swing(PlayScene play, int blows)
    {
        var wc = Wc(play);
        var w = wc.currentWeapon!;
        wc.SetFire(true);
        play.Run(w.actionTime * (blows - 1) + w.actionTime * w.actionDelay + 0.05f);
        wc.SetFire(false);
        play.RunUntil(() => wc.currentWeapon!.canFire, 3f);
    }

    private static Weapon InHand(PlayScene play, ItemType kind)
    {
        if (play.Count(kind) == 0) play.Gm.LootTheItem(kind, 1, hidden: true);
        play.Gm.Equip(kind);
        play.Step();
        var w = Wc(play).currentWeapon!;
        Assert.Equal(kind, w.itemType);
        return w;
    }

    [Theory]
    // armour W, S, B; baseDamage; coef W, S, B; enchanted → health lost
    [InlineData(1f, 0f, 0f, 2f, 3f, 1f, 1f, false, 6f)]
    [InlineData(1f, 0f, 0f, 2f, 3f, 1f, 1f, true, 6f)]    // enchantment does not strengthen a blow on a resource
    [InlineData(0f, 1f, 0f, 1f, 5f, 2f, 7f, false, 2f)]   // stone counts only the stone coefficient
    [InlineData(0.5f, 0f, 0.5f, 2f, 1f, 9f, 3f, false, 4f)]
    public void A_blow_takes_base_damage_times_the_armour_weighted_coefficients(float aw, float @as, float ab, float baseDamage, float cw, float cs, float cb, bool enchanted, float lost)
    {
        using var play = new PlayScene();
        var axe = InHand(play, ItemType.Axe);
        axe.baseDamage = baseDamage; axe.damageCoefW = cw; axe.damageCoefS = cs; axe.damageCoefB = cb; axe.damageCoefA = 50f;
        axe.isEnchanted = enchanted;
        var tree = PlaceResource(play, health: 100f, w: aw, s: @as, b: ab);
        play.Step(2);

        Swing(play, 1);

        Assert.Equal(100f - lost, tree.treeHealth, 3);
    }

    [Theory]
    // hit something, enchanted, skill level → durability lost
    [InlineData(false, false, 0, 0f)]     // a miss wears nothing
    [InlineData(false, true, 0, 0f)]
    [InlineData(true, false, 0, 1f)]
    [InlineData(true, true, 0, 2f)]       // enchanted wears twice as fast
    [InlineData(true, false, 10, 0.33f)]  // a master wears a third
    [InlineData(true, true, 10, 0.66f)]
    public void Wear_comes_only_from_a_hit_times_the_skill_factor_doubled_when_enchanted(bool hit, bool enchanted, int level, float worn)
    {
        using var play = new PlayScene();
        var axe = InHand(play, ItemType.Axe);
        axe._durabilityOnUse = 1f;
        axe.isEnchanted = enchanted;
        SkillController.Instance!.GetSkill(axe.skillRecipe)!.level = level;
        if (hit) PlaceResource(play, health: 100f);
        play.Step(2);
        float before = axe.durability;

        Swing(play, 1);

        Assert.Equal(before - worn, axe.durability, 3);
        Assert.Equal(hit, axe.successfulAttack);
    }

    /// <summary>
    /// The unit that breaks goes from the backpack and the hot panel alike: the last axe leaves no broken copy on
    /// the hot panel and the hand empties to fists; with a spare the axe stays in hand, fresh.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_worn_out_weapon_breaks_one_unit_and_the_last_leaves_fists(int axes)
    {
        using var play = new PlayScene();
        var axe = InHand(play, ItemType.Axe);
        int extra = axes - play.Count(ItemType.Axe);
        if (extra > 0) play.Gm.LootTheItem(ItemType.Axe, extra, hidden: true);
        Assert.Equal(axes, play.Count(ItemType.Axe));
        Assert.True(play.Hot.itemsDictionary.ContainsKey(ItemType.Axe));
        axe._durabilityOnUse = 1f;
        axe.durability = 1f;
        PlaceResource(play, health: 100f);
        play.Step(2);

        Swing(play, 1);

        Assert.Equal(axe.durabilityMax, axe.durability);
        Assert.Equal(axes - 1, play.Count(ItemType.Axe));
        Assert.Equal(axes > 1, play.Hot.itemsDictionary.ContainsKey(ItemType.Axe));
        Assert.Contains(axes > 1 ? "Stone axe broke — another Stone axe in hand" : "Axe is broken", play.Journal.VisibleLines());
        Assert.Equal(axes > 1 ? ItemType.Axe : ItemType.Fists, play.Gm.currentWeaponType);
    }

    [Fact]
    public void Fists_never_wear_or_break()
    {
        using var play = new PlayScene();
        var fists = InHand(play, ItemType.Fists);
        // even with wear set on them, fists take none
        fists._durabilityOnUse = 60f;
        PlaceResource(play, health: 100f);
        play.Step(2);

        Swing(play, 3);

        Assert.True(fists.successfulAttack);
        Assert.Equal(fists.durabilityMax, fists.durability);
        Assert.DoesNotContain("Fists is broken", play.Journal.VisibleLines());
        Assert.Equal(ItemType.Fists, play.Gm.currentWeaponType);
        Assert.Equal("", Wc(play).weaponPercentText!.Text);
    }

    [Fact]
    public void Switching_weapons_in_the_middle_of_an_action_waits_for_it_to_end()
    {
        using var play = new PlayScene();
        var axe = InHand(play, ItemType.Axe);
        play.Gm.LootTheItem(ItemType.PickAxe, 1, hidden: true);
        var tree = PlaceResource(play, health: 100f);
        var wc = Wc(play);
        play.Step(2);

        wc.SetFire(true);
        play.Step(3);
        wc.SetFire(false);
        Assert.False(axe.canFire);
        play.Gm.Equip(ItemType.PickAxe);

        // the axe finishes its own blow before the pickaxe comes into the hand
        Assert.Equal(ItemType.Axe, play.Gm.currentWeaponType);
        Assert.True(axe.isSelected);
        play.RunUntil(() => axe.canFire, 3f);
        Assert.Equal(ItemType.PickAxe, play.Gm.currentWeaponType);
        Assert.False(axe.isSelected);
        Assert.Equal(100f - ((MeleeWeapon)axe).ResourceDamage(tree), tree.treeHealth, 3);
        var pick = wc.currentWeapon!;
        Assert.True(pick.canFire);
        Assert.True(pick.isSelected);
    }

    [Fact]
    public void A_kind_with_no_weapon_logs_and_keeps_the_hand()
    {
        using var play = new PlayScene();
        InHand(play, ItemType.Axe);
        Wc(play).ChangeWeaponTo(ItemType.Wood);
        Assert.Equal(1, play.LogCount("Weapon not found"));
        Assert.Equal(ItemType.Axe, play.Gm.currentWeaponType);
    }

    /// <summary>
    /// The player holds the left button on the world with a tree ahead: it loses health blow by blow, once a
    /// second half a second into each swing, until it falls; a felled tree takes no more blows (nor wear).
    /// </summary>
    [Fact]
    public void Holding_the_button_fells_a_tree_blow_by_blow()
    {
        using var play = new PlayScene();
        var axe = InHand(play, ItemType.Axe);
        var tree = PlaceResource(play, health: 3f);
        var wc = Wc(play);
        play.Step(2);
        Assert.Contains(tree.Object, wc.trigger!.objects);
        float blow = ((MeleeWeapon)axe).ResourceDamage(tree);
        Assert.Equal(1f, blow);
        float startDurability = axe.durability;

        var size = play.Rt.Input.ScreenSize;
        play.TestHost.MouseTo(size / 2);
        play.TestHost.MouseDown();
        var healths = new List<float>();
        float last = tree.treeHealth;
        play.TestHost.RunFor(axe.actionTime * 4f + 0.2f, () =>
        {
            if (tree.treeHealth != last) { healths.Add(tree.treeHealth); last = tree.treeHealth; }
        });
        Assert.True(wc.isFire);
        play.TestHost.MouseUp();
        play.Step();
        Assert.False(wc.isFire);

        Assert.Equal(new[] { 2f, 1f, 0f }, healths);
        Assert.True(tree.Felled);
        Assert.DoesNotContain(tree.Object, wc.trigger.objects);
        // three hits wore it, the swing at nothing after the fall did not
        Assert.Equal(startDurability - 3 * axe._durabilityOnUse, axe.durability, 3);
        Assert.False(axe.successfulAttack);
        Assert.Equal(MeleeWeapon.PercentText((int)MathF.Ceiling(axe.durability / axe.durabilityMax * 100f - 0.0001f)), wc.weaponPercentText!.Text);
    }

    /// <summary>
    /// What a hit shows: the struck-target bar at the tree's health left, the hot panel's axe bar at the
    /// axe's wear, and the white flash.
    /// </summary>
    [Fact]
    public void A_hit_shows_the_target_bar_the_worn_cell_and_the_flash()
    {
        using var play = new PlayScene();
        var axe = InHand(play, ItemType.Axe);
        axe._durabilityOnUse = 25f;
        var tree = PlaceResource(play, health: 4f);
        var wc = Wc(play);
        play.Step(2);

        wc.SetFire(true);
        play.Run(axe.actionTime * axe.actionDelay + 0.03f);
        wc.SetFire(false);

        var bar = play.Rt.Instance<Driftwood.Game.Survival.HealthBarResources>()!;
        Assert.True(bar.bar!.ActiveSelf);
        Assert.Equal(tree.treeHealth / tree.treeHealthMax, bar.ind!.FillAmount, 3);
        Assert.Equal(0.75f, play.Hot.itemsDictionary[ItemType.Axe].parts[0].durabilityBar!.FillAmount, 3);
        Assert.Equal(0.75f, wc.weaponDurabilityBar!.FillAmount, 3);
        Assert.Equal("75%", wc.weaponPercentText!.Text);
        Assert.True(wc.flash!.isShow);
        play.Run(0.2f);
        Assert.False(wc.flash.isShow);
    }

    [Fact]
    public void The_gamepads_right_trigger_is_the_use_control()
    {
        using var play = new PlayScene();
        var axe = InHand(play, ItemType.Axe);
        var wc = Wc(play);
        play.Rt.Input.GamepadRightTrigger = 0.9f;
        play.Step(2);
        Assert.True(wc.isFire);
        Assert.False(axe.canFire);
        play.Rt.Input.GamepadRightTrigger = 0.1f;
        play.Step();
        Assert.False(wc.isFire);
    }

    [Fact]
    public void An_enchanted_weapon_in_hand_sparkles_and_fists_do_not()
    {
        using var play = new PlayScene();
        var axe = InHand(play, ItemType.Axe);
        var sparkle = play.Rt.Instance<MagicWeaponParticles>()!;
        Assert.False(sparkle.emitter!.IsEmitting);

        Assert.True(play.Gm.EnchantWeaponInHand());
        play.Step(2);
        Assert.True(sparkle.emitter.IsEmitting);
        Assert.True(sparkle.Transform.IsChildOf(axe.weaponModelObject!.Transform));

        InHand(play, ItemType.Fists);
        play.Step(2);
        Assert.False(sparkle.emitter.IsEmitting);
    }

    [Fact]
    public void A_resource_whose_collider_is_a_piece_of_its_model_is_still_in_reach()
    {
        using var play = new PlayScene();
        var axe = InHand(play, ItemType.Axe);
        var eye = Camera.MainOf(play.Rt)!.Transform;
        var root = new SceneObject("TestRock") { Tag = WeaponTrigger.ResourceTag, Layer = LayerMask.Resource };
        root.Transform.Position = eye.Position + eye.Forward * 1.4f;
        var piece = new SceneObject("Stone", root) { Layer = LayerMask.Resource };
        piece.AddComponent(new BoxCollider { Size = new Vector3(0.6f) });
        var rock = root.AddComponent(new ResourceController { skill = Core.Skills.Building, healthDefault = 10, ArmorClassW = 1f, ArmorClassS = 0f, ArmorClassB = 0f });
        play.Step(2);

        Assert.Equal(new[] { root }, Wc(play).trigger!.objects);
        Swing(play, 1);
        Assert.Equal(10f - ((MeleeWeapon)axe).ResourceDamage(rock), rock.treeHealth, 3);
    }
}
