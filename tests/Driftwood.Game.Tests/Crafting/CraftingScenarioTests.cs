/*
 * Drives the crafting window, the recipe details and the cooldown dial together on a PlayScene.
 * Most tests follow one path: Give fills the backpack, OpenOn picks a tab and a row, a tap on the
 * craft button starts the dial, and the result is counted when the dial has ended. Ingredients are
 * taken and tools worn at that end, not at the tap, so tests must run the scene until isCooldown
 * is false before they count. Time.TimeScale is shared by dial, pause and window, and several
 * tests check who sets it back.
 */
using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Crafting;
using Driftwood.Game.Tests.Controller;
using Driftwood.Platform;
using SkillKind = Driftwood.Game.Core.Skills;
using PauseMenu = Driftwood.Game.Core.PauseMenu;

namespace Driftwood.Game.Tests.Crafting;

/// <summary>Crafting on the real island, driven like a player: C opens the window, rows and buttons are tapped.</summary>
public class CraftingScenarioTests
{
    private static RecipesWindow Window(PlayScene play) => play.Rt.Instance<RecipesWindow>()!;
    private static RecipeDetails Details(PlayScene play) => play.Rt.Instance<RecipeDetails>()!;
    private static CooldownController Dial(PlayScene play) => play.Gm.cooldown!;

    /// <summary>
    /// Puts items in through the game's own looting and steps a frame, so the window sees the new
    /// counts when it is opened.
    /// </summary>
    private static void Give(PlayScene play, params (ItemType kind, int count)[] items)
    {
        foreach (var (kind, count) in items) play.Gm.LootTheItem(kind, count, hidden: true);
        play.Step();
    }

    private static void OpenOn(PlayScene play, string tab, ItemType result)
    {
        // C also closes an open window, so it is pressed only when the window is shut.
        if (!Window(play).IsOpen) play.Press(Key.C);
        Assert.True(Window(play).IsOpen);
        play.Tap(RecipesWindow.TabPrefix + tab);
        play.Tap(RecipesWindow.RowPrefix + EnumNames<ItemType>.NameOf(result));
        // Makes sure the tap hit the wanted row; otherwise the craft button would make something
        // else.
        Assert.Equal(result, Details(play).recipe!.result);
    }

    private static string Caption(PlayScene play) => Details(play).CraftButtonText!.Text;

    [Fact]
    public void A_stone_axe_is_crafted_while_the_dial_turns_and_the_world_almost_stops()
    {
        using var play = new PlayScene();
        var knife = play.Gm.weaponController!.GetWeapon(ItemType.Knife)!;
        float knifeBefore = knife.durability;
        var crafting = SkillController.Instance!.GetSkill(SkillKind.Crafting)!;
        int stepsBefore = crafting.steps, levelBefore = crafting.level;
        Give(play, (ItemType.Stick, 5), (ItemType.Stone, 6), (ItemType.Rope, 1));

        play.Press(Key.C);
        // a first run opens on Tools
        Assert.Equal(RecipeList.Tools, Window(play).ShownList);
        play.Tap(RecipesWindow.RowPrefix + "Axe");
        Assert.Equal("Craft", Caption(play));
        play.Tap(CraftingUi.CraftButtonName);

        Assert.True(Dial(play).isCooldown);
        Assert.True(Dial(play).cooldown!.ActiveSelf);
        Assert.Equal(CooldownController.StoppedTimeScale, Time.TimeScale, 4);
        // The player starts with one axe, so 1 here means nothing has been handed out yet and 2
        // below means one craft.
        Assert.Equal(1, play.Count(ItemType.Axe));
        play.RunUntil(() => !Dial(play).isCooldown, 3f);

        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Dial(play).cooldown!.ActiveSelf);
        Assert.Equal(2, play.Count(ItemType.Axe));
        Assert.Equal(3, play.Count(ItemType.Stick));
        Assert.Equal(3, play.Count(ItemType.Stone));
        Assert.Equal(0, play.Count(ItemType.Rope));
        // The axe recipe needs a knife, which is not used up but loses its wear for one craft.
        Assert.Equal(knifeBefore - knife.durabilityOnCraft, knife.durability, 3);
        // Level and steps are folded into one number: level 1 with 4 steps is 1004 and must become
        // 1006. A change of level would miss it by about a thousand.
        Assert.Equal(levelBefore * 1000 + stepsBefore + 2, crafting.level * 1000 + crafting.steps);
        Assert.Equal(1, GameEvents.For(play.Rt).Count(GameEventKind.Crafted, "Axe"));
        Assert.Contains(play.Journal.VisibleLines(), l => l.Contains("Stone axe +1"));
    }

    [Fact]
    public void A_second_press_while_the_dial_runs_is_refused_and_the_first_craft_ends_on_time()
    {
        using var play = new PlayScene();
        Give(play, (ItemType.Stick, 4), (ItemType.Stone, 6), (ItemType.Rope, 2));
        OpenOn(play, "Tools", ItemType.Axe);
        play.Tap(CraftingUi.CraftButtonName);
        // Real time, because game time almost stands still while the dial turns.
        double started = play.Rt.TimeState.RealtimeSinceStartup;
        play.Run(1.2f);
        play.Tap(CraftingUi.CraftButtonName);
        Assert.Equal(1, play.LogCount("Crafting waits for the dial to go round"));

        play.RunUntil(() => !Dial(play).isCooldown, 3f);
        // the dial was not started again by the second press: it went round once, in the recipe's time
        Assert.InRange(play.Rt.TimeState.RealtimeSinceStartup - started, 1.95, 2.2);
        // Waits longer than another craft would take, so a second press that was queued instead of
        // refused would show up in the counts.
        play.Run(3f);
        Assert.Equal(2, play.Count(ItemType.Axe));
        Assert.Equal(2, play.Count(ItemType.Stick));
        Assert.Equal(1, play.Count(ItemType.Rope));
    }

    /// <summary>
    /// Having enough at the tap is not sufficient: the ingredients are checked again when the dial
    /// ends, and a craft that fails there takes nothing at all.
    /// </summary>
    [Fact]
    public void Ingredients_taken_away_while_the_dial_runs_leave_the_craft_without_a_result_and_nothing_is_taken()
    {
        using var play = new PlayScene();
        // Exactly one axe's worth, so losing a single stone is enough to spoil the craft.
        Give(play, (ItemType.Stick, 2), (ItemType.Stone, 3), (ItemType.Rope, 1));
        OpenOn(play, "Tools", ItemType.Axe);
        play.Tap(CraftingUi.CraftButtonName);
        // the hot panel stays usable above the window: a stone goes while the dial turns
        play.Gm.ConsumeItem(ItemType.Stone);
        play.RunUntil(() => !Dial(play).isCooldown, 3f);
        play.Step();

        Assert.Equal(1, play.Count(ItemType.Axe));
        Assert.Equal(2, play.Count(ItemType.Stick));
        // The three stones less the one consumed by hand; the failed craft took none.
        Assert.Equal(2, play.Count(ItemType.Stone));
        Assert.Equal(1, play.Count(ItemType.Rope));
        Assert.False(play.Gm.canloot);
        Assert.Equal(0, GameEvents.For(play.Rt).Count(GameEventKind.Crafted));
        Assert.Contains(play.Journal.VisibleLines(), l => l.Contains("Not enough Stone"));
    }

    /// <summary>
    /// With 0 the world was already paused: the dial still runs, as it goes by real time, and must
    /// leave the pause in place instead of setting the pace to 1.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_dial_gives_the_world_back_the_pace_it_found(float found)
    {
        using var play = new PlayScene();
        Time.TimeScale = found;
        int ended = 0;
        Dial(play).StartCooldown(() => ended++, 1f, withStopTime: true);
        play.Step();
        Assert.Equal(CooldownController.StoppedTimeScale, Time.TimeScale, 4);
        play.RunUntil(() => ended == 1, 2f);
        Assert.Equal(found, Time.TimeScale);
    }

    [Fact]
    public void The_pause_opened_while_the_dial_runs_stays_a_pause_when_it_ends()
    {
        using var play = new PlayScene();
        // The callback may be null; the dial then only turns and ends.
        Dial(play).StartCooldown(null, 1f, withStopTime: true);
        play.Run(0.3f);
        play.Gm.SetPause(true);
        play.Run(1f);
        Assert.False(Dial(play).isCooldown);
        // The dial found a running world, but the pause came later and wins: giving back the old
        // pace here would let the game run behind the pause.
        Assert.Equal(0f, Time.TimeScale);
    }

    /// <summary>
    /// The number of steps is the time divided by 0.05 and cut down, not rounded: 1.01 s gives 20.2
    /// and so 20 steps, 0.04 s gives 0.8 and so none.
    /// </summary>
    [Theory]
    [InlineData(2f, 40)]
    [InlineData(0.15f, 3)]
    [InlineData(1.01f, 20)]
    [InlineData(0.04f, 0)]
    public void The_dial_goes_round_in_twentieths_of_a_second_of_real_time(float seconds, int steps)
    {
        using var play = new PlayScene();
        int ended = 0;
        var dial = Dial(play);
        dial.StartCooldown(() => ended++, seconds, withStopTime: true);
        if (steps == 0)
        {
            // too short for a step: it ends at once, in the frame it started
            play.Step();
            Assert.Equal(1, ended);
            Assert.Equal(0, dial.StepCount);
            return;
        }
        Assert.Equal(steps, dial.StepCount);
        var angles = new List<float>();
        // The condition runs as the frames pass, which makes it a handy place to record the hand's
        // angle on the way.
        int frames = play.RunUntil(() => { angles.Add(dial.HandAngle); return ended == 1; }, seconds + 1f);
        Assert.InRange(frames * PlayScene.Frame, seconds - 0.02f, seconds + 0.1f);
        Assert.Equal(steps, dial.StepsDone);
        // the hand turns clockwise (negative) in even steps, the last one short of a full turn
        Assert.Equal(-(steps - 1) * 360f / steps, dial.HandAngle, 3);
        // Compares neighbouring angles: equal is allowed, since several frames pass within one
        // step, but the hand never goes back.
        Assert.True(angles.Zip(angles.Skip(1)).All(p => p.Second <= p.First));
    }

    [Fact]
    public void Cooking_needs_a_lit_campfire_in_reach()
    {
        using var play = new PlayScene();
        Give(play, (ItemType.Meat, 2));
        // A spot away from the camp's fire, to see the refusal first.
        play.StandAt(new Vector3(-30, 4, 120));
        play.Step(3);
        OpenOn(play, "Cook", ItemType.FriedMeat);
        Assert.Equal(RecipeDetails.CampfireCaption, Caption(play));
        play.Tap(CraftingUi.CraftButtonName);
        // The button can still be tapped, but no dial starts, so the caption is more than a hint.
        Assert.False(Dial(play).isCooldown);

        // Closes the window before the walk; OpenOn opens it again, and the details are then built
        // with the fire in reach.
        play.Press(Key.C);
        var fire = play.Rt.FindObjectsOfType<Driftwood.Game.Survival.FireLightScript>().First(f => f.Name == "Campfire at the landing camp");
        play.StandAt(fire.Transform.Position + new Vector3(1.5f, 1.2f, 0));
        play.Step(5);
        Assert.True(play.Gm.canCook);
        OpenOn(play, "Cook", ItemType.FriedMeat);
        Assert.Equal("Craft", Caption(play));
        play.Tap(CraftingUi.CraftButtonName);
        play.RunUntil(() => !Dial(play).isCooldown, 3f);
        Assert.Equal(1, play.Count(ItemType.FriedMeat));
        Assert.Equal(1, play.Count(ItemType.Meat));
    }

    /// <summary>
    /// The missing count is the need less what is held, for example 3 stones less 1 is 2. In the
    /// last case sticks and stones are both short, and with more than one kind missing nothing is
    /// offered.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 1, "Stone", 2)]
    [InlineData(0, 3, 1, "Stick", 2)]
    [InlineData(2, 3, 0, "Rope", 1)]
    [InlineData(0, 0, 1, null, 0)]
    public void The_earn_button_offers_the_one_short_ingredient_and_says_where_it_comes_from(int sticks, int stones, int ropes, string? offered, int missing)
    {
        using var play = new PlayScene();
        // the stone axe takes 2 sticks, 3 stones and a rope
        Give(play, (ItemType.Stick, sticks), (ItemType.Stone, stones), (ItemType.Rope, ropes));
        OpenOn(play, "Tools", ItemType.Axe);
        var details = Details(play);
        var earn = details.earnButton!;
        if (offered == null)
        {
            Assert.False(earn.Object.ActiveSelf);
            Assert.Equal(ItemType.None, details.neededItem);
            return;
        }
        Assert.True(earn.Object.ActiveSelf);
        Assert.Equal("Earn " + offered, earn.Object.GetComponentInChildren<UiText>()!.Text);
        Assert.Equal(offered, EnumNames<ItemType>.NameOf(details.neededItem));
        Assert.Equal(missing, details.neededItemCount);

        play.Tap(CraftingUi.EarnButtonName);
        string where = offered switch
        {
            "Stone" => "Break rocks with a pickaxe",
            "Stick" => "Craft it in Tools from Wood",
            _ => "Craft it in Tools from Plant fibre",
        };
        Assert.Contains(where, details.earnHintText!.Text);
        // The journal line carries the same source as the hint and also the amount still needed.
        Assert.Contains(play.Journal.VisibleLines(), l => l.Contains(where) && l.Contains(missing + " more"));
    }

    /// <summary>
    /// Three kinds of source: meat from a creature, wood from felling, iron from chests. The hint
    /// is asked for directly, without opening the window.
    /// </summary>
    [Fact]
    public void Where_a_creature_s_meat_comes_from_names_the_hunt()
    {
        using var play = new PlayScene();
        Assert.Contains("chicken", EarnHint.Where(play.Rt, ItemType.Meat));
        Assert.Contains("Fell trees with an axe", EarnHint.Where(play.Rt, ItemType.Wood));
        Assert.Contains("chests", EarnHint.Where(play.Rt, ItemType.Iron));
    }

    /// <summary>
    /// A name in the wrong case and a name that is no list both empty the window, rather than
    /// leaving the rows of the list shown before.
    /// </summary>
    [Theory]
    [InlineData("Weapons", true)]
    [InlineData("weapons", false)]
    [InlineData("Cooking", false)]
    public void A_list_is_named_exactly_by_its_case(string name, bool shows)
    {
        using var play = new PlayScene();
        play.Press(Key.C);
        Window(play).changeReclist(name);
        var rows = Window(play).recipeItems;
        if (!shows)
        {
            Assert.Empty(rows);
            Assert.Equal(RecipeList.None, Window(play).ShownList);
            return;
        }
        Assert.NotEmpty(rows);
        Assert.All(rows, r => Assert.Equal(RecipeList.Weapons, r.craftingRecipe!.recList));
        // The list shows its recipes whether or not the player can make them, so its length equals
        // that of the plain recipe table.
        Assert.Equal(rows.Count, play.Items.recipes.Count(r => r.recList == RecipeList.Weapons));
    }

    /// <summary>
    /// Full means that no new kind of item fits. Sticks already held make room for more sticks, so
    /// 99 and a craft of 2 give 101; without any, the craft is refused and the count stays 0.
    /// </summary>
    [Theory]
    [InlineData(true, true, "Craft")]
    [InlineData(false, false, RecipeDetails.FullCaption)]
    public void A_full_backpack_takes_a_result_it_already_holds(bool holdsResult, bool canCraft, string caption)
    {
        using var play = new PlayScene();
        Give(play, (ItemType.Wood, 3));
        // a stack one short of full: the two sticks of a craft spill past it
        if (holdsResult) Give(play, (ItemType.Stick, 99));
        // Shrinks the backpack to what it holds now, which fills it without knowing its normal
        // size. This has to come after the items are given.
        play.Backpack.maxSize = play.Backpack.currentSize;
        play.Step();
        OpenOn(play, "Tools", ItemType.Stick);

        // The notice is up in both cases, even when the craft is allowed.
        Assert.True(Details(play).AttText!.ActiveSelf);
        Assert.Equal(canCraft, Details(play).CheckCanCraft());
        Assert.Equal(caption, Caption(play));
        play.Tap(CraftingUi.CraftButtonName);
        play.Run(1.5f);
        Assert.Equal(holdsResult ? 101 : 0, play.Count(ItemType.Stick));
    }

    [Fact]
    public void The_list_asks_for_every_tool_while_the_craft_button_takes_any_one_and_wears_that_one()
    {
        using var play = new PlayScene();
        var recipe = new CraftingRecipe
        {
            name = "Planks", recList = RecipeList.Tools, result = ItemType.Stick,
            ingredients = new[] { new CraftingIngredient(ItemType.Wood, 1) },
            needItems = new[] { ItemType.Axe, ItemType.MetalAxe }, craftTime = 0.5f,
        };
        // Put first, so that it becomes row 0, and before the window is opened, which is when the
        // rows are read.
        play.Items.recipes.Insert(0, recipe);
        Give(play, (ItemType.Wood, 2), (ItemType.MetalAxe, 1));
        // Takes away the axe the player starts with, leaving only the metal one of the two tools.
        play.Gm.ConsumeItem(ItemType.Axe);
        play.Step();
        var metal = play.Gm.weaponController!.GetWeapon(ItemType.MetalAxe)!;
        float before = metal.durability;

        play.Press(Key.C);
        var row = Window(play).recipeItems[0];
        Assert.Same(recipe, row.craftingRecipe);
        // The row looks inactive because the plain axe is missing, although the button further
        // down accepts the metal axe alone.
        Assert.Equal(Window(play).inactiveColor, row.button!.NormalColor);
        // Rows without an ingredient stand for tools; only the tool the player owns is shown, not
        // the missing one.
        var visible = Details(play).Rows.Where(r => r.Object.ActiveSelf && r.ingredient == null).ToList();
        Assert.Equal(ItemType.MetalAxe, Assert.Single(visible).Type);
        Assert.True(Details(play).CheckCanCraft());

        play.Tap(CraftingUi.CraftButtonName);
        play.Run(1f);
        Assert.Equal(1, play.Count(ItemType.Stick));
        Assert.Equal(before - metal.durabilityOnCraft, metal.durability, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tool_that_breaks_while_crafting_is_taken_and_journalled_and_the_hand_falls_back_to_fists(bool inHand)
    {
        using var play = new PlayScene();
        var wc = play.Gm.weaponController!;
        var knife = wc.GetWeapon(ItemType.Knife)!;
        // So little is left that the wear of one craft breaks the knife.
        knife.durability = 0.5f;
        knife.isEnchanted = true;
        if (inHand) { play.Gm.Equip(ItemType.Knife); play.Step(30); }
        Give(play, (ItemType.Stick, 2), (ItemType.Stone, 3), (ItemType.Rope, 1));
        OpenOn(play, "Tools", ItemType.Axe);
        play.Tap(CraftingUi.CraftButtonName);
        play.RunUntil(() => !Dial(play).isCooldown, 3f);
        play.Step(30);

        Assert.Equal(2, play.Count(ItemType.Axe));
        Assert.Equal(0, play.Count(ItemType.Knife));
        // The weapon object outlives the item: it goes back to full durability and loses its
        // enchantment, so the next knife does not start out broken or enchanted.
        Assert.Equal(knife.durabilityMax, knife.durability);
        Assert.False(knife.isEnchanted);
        Assert.Contains(play.Journal.VisibleLines(), l => l.Contains("Knife is broken"));
        // Fists come only when the broken knife was in hand. Otherwise the player goes on holding
        // the axe.
        Assert.Equal(inHand ? ItemType.Fists : ItemType.Axe, wc.currentWeaponType);
    }

    /// <summary>
    /// The number of steps differs between the lists, and the water recipe in Foods is expected to
    /// train nothing.
    /// </summary>
    [Theory]
    [InlineData("Foods", ItemType.Water, SkillKind.Cooking, 0)]
    [InlineData("Buildings", ItemType.Campfire, SkillKind.Building, 3)]
    [InlineData("Clothes", ItemType.Cloth, SkillKind.Clothier, 2)]
    public void Each_list_trains_its_skill(string tab, ItemType result, SkillKind skill, int steps)
    {
        using var play = new PlayScene();
        var recipe = play.Items.recipes.First(r => r.result == result);
        // Twice the ingredients are given, so no case depends on using up the last item.
        Give(play, recipe.ingredients.Select(i => (i.type, i.count * 2)).ToArray());
        var s = SkillController.Instance!.GetSkill(skill)!;
        int before = s.steps;
        OpenOn(play, tab, result);
        play.Tap(CraftingUi.CraftButtonName);
        play.RunUntil(() => !Dial(play).isCooldown, recipe.craftTime + 1f);
        // Holds because the player has none of these three results at the start.
        Assert.Equal(recipe.resultCount, play.Count(result));
        Assert.Equal(before + steps, s.steps);
    }

    [Fact]
    public void A_workbench_opens_its_list_with_the_game_paused_counts_as_a_station_and_is_forgotten_when_left()
    {
        using var play = new PlayScene();
        // The area sits on a child of the bench, so it is the parent's name that identifies it.
        var bench = play.Rt.FindObjectsOfType<CraftArea>().First(a => a.Object.Transform.Parent!.Object.Name == "Workbench at the landing camp");
        // Leaves Clothes as the remembered list without opening the window; the end of the test
        // comes back to it.
        Window(play).changeReclist("Clothes");
        Assert.True(PrefsStore.GetString(RecipesWindow.LastListKey, "") == "Clothes");
        play.StandAt(bench.Transform.Position + new Vector3(1.2f, 1.2f, 0));
        play.Step(5);
        play.Press(Key.E);

        Assert.True(Window(play).IsOpen);
        // The bench brings its own list and overrides the remembered Clothes.
        Assert.Equal(RecipeList.Tools, Window(play).ShownList);
        Assert.Equal(GameState.Pause, play.Gm.playerData!.gameState);
        // The result is an index, so 0 is also a hit and only a negative number means not found.
        Assert.True(play.Gm.playerController!.GetCraftingObject(ItemType.BTableW) >= 0);
        play.Tap(RecipesWindow.RowPrefix + "MetalAxe");
        // The bench counts as the required station because the player stands at it, although no
        // bench is in the backpack.
        Assert.Contains(Details(play).Rows, r => r.Type == ItemType.BTableW && r.isEnough && r.Object.ActiveSelf);

        play.Tap(RecipesWindow.CloseName);
        Assert.False(Window(play).IsOpen);
        Assert.Equal(GameState.Play, play.Gm.playerData.gameState);
        Assert.Equal(1f, Time.TimeScale);

        // 20 m away is out of the bench's reach, and the list it set must be cleared by that
        // alone.
        play.StandAt(bench.Transform.Position + new Vector3(20, 1.2f, 0));
        play.Step(5);
        Assert.Equal(RecipeList.None, play.Gm.playerData.recList);
        play.Press(Key.C);
        // The bench's Tools was not stored as the last list, so C opens on the player's own choice
        // again.
        Assert.Equal(RecipeList.Clothes, Window(play).ShownList);
        play.Press(Key.Escape);
        Assert.False(Window(play).IsOpen);
        // One press of Escape closes only the window and must not open the pause menu as well.
        Assert.False(play.Rt.Instance<PauseMenu>()!.IsOpen);
    }

    /// <summary>
    /// The rough sleep uses the same dial without the crafting window, and its face must be gone
    /// again within 3.2 s.
    /// </summary>
    [Fact]
    public void The_rough_sleep_shows_the_dial()
    {
        using var play = new PlayScene();
        play.Gm.BtnRoughSleep();
        play.Step();
        Assert.True(Dial(play).cooldown!.ActiveSelf);
        play.Run(3.2f);
        Assert.False(Dial(play).cooldown!.ActiveSelf);
    }
}
