using System.Numerics;
using Beltworks.Engine;

namespace GameTests;

public class GuideTests
{
    static Game.Guide.Guide TheGuide => Game.Guide.Guide.ins!;

    static void DragLine1(FactoryHost f)
    {
        float y = f.line(1).Transform.Position.Y - f.cameraY;
        f.drag(-3f, y, 0.2f, 0, 10);
    }

    [Fact]
    public void A_new_player_is_led_through_the_five_steps_in_order_and_the_tutorial_ends_at_5()
    {
        using var f = FactoryHost.NewPlayer();
        var guide = TheGuide;
        f.host.Step(2);
        // step 1: on line 1, playing "point"
        Assert.True(guide.isGuiding());
        Assert.Equal(1, guide.curIndex);
        Assert.Same(f.line(1).Transform, guide.guideClone!.Transform.Parent);
        Assert.Equal(new Vector3(Game.Guide.Guide.Steps[0].localPosition, 0), guide.guideClone.Transform.LocalPosition);
        Assert.Equal("point", guide.guideClone.GetComponent<Animator>()!.CurrentStateName);
        Assert.True(guide.guideClone.ActiveInHierarchy);

        DragLine1(f);
        Assert.Equal(1, f.gm.guideIndex);
        // the pointer stays, asking for more drags, until line 1 has sold
        Assert.True(guide.isGuide);
        DragLine1(f); // a second drag records nothing more
        Assert.Equal(1, f.gm.guideIndex);
        // The drag already recorded step 1, so this sale only takes the pointer down; guideIndex
        // stays at 1 for the loop below.
        f.line(1).sellItem(1);
        Assert.False(guide.isGuide);
        Assert.Null(guide.guideClone);

        // steps 2 to 5, as their owners ask for them: each under its control, completed in order
        var panel = f.line(1).GetComponentInChildren<LinePanel>()!.Transform;
        var screen = UiKit.ScreenCanvas("screen");
        var topPanel = UiKit.Rect("TopPanel", screen.Transform, new Vector2(0.5f, 1), new Vector2(1080, 200));
        var eventBtn = UiKit.Rect("eventBtn", screen.Transform, new Vector2(0, 0.5f), new Vector2(160, 160));
        var parents = new Transform[] { panel, topPanel, panel, eventBtn };
        // The parents start at step 2, hence the index step - 2: step 4 takes parents[2], the line
        // panel again. Each pass must end with removeGuide, as the next one begins by requiring
        // that no pointer is up.
        for (int step = 2; step <= 5; step++)
        {
            Assert.False(guide.isGuide);
            guide.createGuide(step, parents[step - 2]);
            var s = Game.Guide.Guide.stepOf(step)!;
            Assert.Equal(step, guide.curIndex);
            Assert.Equal(new Vector3(s.localPosition, 0), guide.guideClone!.Transform.LocalPosition);
            Assert.Equal("point_1", guide.aniName);
            if (s.localScale is { } scale) Assert.Equal(scale, guide.guideClone.Transform.LocalScale);
            f.host.Step();
            Assert.Equal(step - 1, f.gm.guideIndex); // shown, not done
            guide.removeGuide();
            Assert.Equal(step, f.gm.guideIndex);
        }
        Assert.Equal(5, f.gm.guideIndex);
        Assert.Equal(new[] { "Guide_Drag", "Guide_LineLvUp", "Guide_PlayerLvUp", "Guide_Unlock", "Guide_Buff" },
            Game.Guide.Guide.Steps.Select(s => s.designEvent));
    }

    [Fact]
    public void A_dialog_hides_the_pointer_and_closing_it_brings_it_back_replaying_its_animation()
    {
        using var f = FactoryHost.NewPlayer();
        var guide = TheGuide;
        f.host.Step();
        var pointer = guide.guideClone!;
        var animator = pointer.GetComponent<Animator>()!;
        // Lets the animation run well past its start, so that the zero read at the end proves a
        // restart and not an animation that never moved.
        f.host.StepSeconds(0.6f);
        Assert.True(animator.NormalizedTime > 0.2f);
        guide.showHide(false);
        Assert.False(pointer.ActiveSelf);
        f.host.Step(10);
        guide.showHide(true);
        Assert.True(pointer.ActiveSelf);
        Assert.Equal("point", animator.CurrentStateName);
        Assert.Equal(0f, animator.NormalizedTime);
    }

    [Fact]
    public void A_pointer_made_while_the_tip_dialog_is_open_starts_hidden_and_clear_or_remove_without_a_pointer_keeps_the_step()
    {
        using var f = FactoryHost.NewPlayer();
        var guide = TheGuide;
        f.host.Step();
        guide.clear(); // withdrawn, not done
        Assert.Equal(0, f.gm.guideIndex);
        Assert.False(guide.isGuide);
        guide.removeGuide(); // nothing up: nothing recorded
        Assert.Equal(0, f.gm.guideIndex);

        bool tip = true;
        // The lambda captures the variable itself, so setting tip to false later changes the
        // answer without assigning tipOpen again.
        guide.tipOpen = () => tip;
        guide.createGuide(1, f.line(1).Transform);
        Assert.False(guide.guideClone!.ActiveSelf);
        tip = false;
        guide.createGuide(0, null); // any other index re-applies the rule
        Assert.True(guide.guideClone!.ActiveSelf);
        f.host.Step(); // the withdrawn pointer is gone at the end of the frame
        Assert.Single(f.line(1).Transform.Children, c => c.Name == "guide");
    }

    [Fact]
    public void A_returning_player_past_the_tutorial_sees_no_pointer()
    {
        using var f = FactoryHost.Lines(3);
        f.host.Step(2);
        Assert.False(TheGuide.isGuide);
        Assert.Null(TheGuide.guideClone);
    }
}
