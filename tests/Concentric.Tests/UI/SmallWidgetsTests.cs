/*
 * Checks small widgets one by one: stepper, icon beside a text, select item, themed picture and
 * loading wheel. Most are assembled by hand from bare scene objects on an empty headless host,
 * with their fields wired as a template would do; the themed picture needs a running game for its
 * options service. A test then presses a button, calls a method or steps frames, and reads the
 * widget's visible state.
 */
using System.Numerics;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Tests.Support;
using Concentric.UI;

namespace Concentric.Tests.UI;

public class SmallWidgetsTests
{
    /// <summary>
    /// From 98 a step of 5 would give 103, so it stops at 100 and counts as a change; at 100
    /// nothing changes and nothing is announced. No maximum is set here, so 100 is the stepper's
    /// own default.
    /// </summary>
    [Theory]
    [InlineData(98, 5, "100", 1)]
    [InlineData(100, 5, "100", 0)]
    [InlineData(3, 2, "5", 1)]
    public void The_stepper_stops_at_its_maximum_and_announces_only_real_steps(int start, int step, string shown, int changes)
    {
        using var host = new HeadlessHost();
        var node = new SceneObject("stepper");
        var stepper = node.AddComponent<NumericStepper>();
        stepper.ValueText = node.AddComponent<Text>();
        stepper.UpNumberButton = new SceneObject("up", node).AddComponent<Button>();
        (stepper.Value, stepper.Step, stepper.Suffix) = (start, step, "");
        // A frame runs before the listener is added, so that setting up the stepper is not counted
        // as a change.
        host.Step();
        var heard = 0;
        stepper.OnValueChanged += () => heard++;

        stepper.UpNumberButton.Press();

        Assert.Equal((shown, changes), (stepper.ValueText.Value, heard));
    }

    [Fact]
    public void The_stepper_counts_down_to_its_minimum_with_its_suffix()
    {
        using var host = new HeadlessHost();
        var node = new SceneObject("stepper");
        var stepper = node.AddComponent<NumericStepper>();
        stepper.ValueText = node.AddComponent<Text>();
        stepper.DownNumberButton = new SceneObject("down", node).AddComponent<Button>();
        (stepper.Value, stepper.MinValue, stepper.Step, stepper.Suffix) = (9, 1, 3, " s");
        host.Step();
        Assert.Equal("9 s", stepper.ValueText.Value);

        stepper.DownNumberButton.Press();
        Assert.Equal("6 s", stepper.ValueText.Value);
        // From 6 the presses give 3, then 1 where 0 would fall below the minimum, then 1 again.
        for (var i = 0; i < 3; i++)
        {
            stepper.DownNumberButton.Press();
        }

        Assert.Equal("1 s", stepper.ValueText.Value);
    }

    [Fact]
    public void The_icon_keeps_to_the_left_edge_of_the_text_and_the_same_text_moves_nothing()
    {
        using var host = new HeadlessHost();
        var label = new SceneObject("label");
        label.Anchor(Vector2.Zero, new Vector2(400f, 60f), new Vector2(100f, 30f), Vector2.Zero);
        var widget = label.AddComponent<IconWithText>();
        widget._text = label.AddComponent<Text>();
        widget._text.FontSize = 40f;
        widget._icon = new SceneObject("icon", label).AddComponent<Image>();
        // The offset counts from where the drawn text starts, not from the label's edge: a text
        // starting at 160 puts the icon at 160 - 30 = 130.
        widget._iconOffset = new Vector2(-30f, 5f);

        widget.SetText("1234");
        // Four characters of 20 units, centred in 400: the text starts at 160.
        Assert.Equal(new Vector2(130f, 35f), widget._icon.SceneObject.AnchoredPosition);
        // Eight characters take 160 of the 400 units, which leaves 120 on either side, and 120 -
        // 30 = 90.
        widget.SetText("12\n12345678");
        // The widest line decides: eight characters from 120.
        Assert.Equal(new Vector2(90f, 35f), widget._icon.SceneObject.AnchoredPosition);

        // The icon is moved away by hand, so a layout done again for the same text would show by
        // moving it back.
        widget._icon.SceneObject.AnchoredPosition = Vector2.Zero;
        widget.SetText("12\n12345678");
        Assert.Equal(Vector2.Zero, widget._icon.SceneObject.AnchoredPosition);
    }

    [Fact]
    public void The_select_item_shows_one_state_at_a_time_and_tells_its_owner_when_chosen()
    {
        using var host = new HeadlessHost();
        var item = new SceneObject("item").AddComponent<SelectToggleButtonItem>();
        item.enabledState = new SceneObject("on", item.SceneObject);
        item.disabledState = new SceneObject("off", item.SceneObject);
        var chosen = 0;

        // The first click comes with no owner set and must pass quietly; only the second is
        // counted.
        item.OnToggleButtonClick();
        item.OnSelect = () => chosen++;
        item.OnToggleButtonClick();
        item.SetEnabled();
        // The state is copied here because SetDisabled changes it before the asserts run.
        var enabled = (item.enabledState.ActiveSelf, item.disabledState.ActiveSelf);
        item.SetDisabled();

        Assert.Equal(1, chosen);
        Assert.Equal((true, false), enabled);
        Assert.Equal((false, true), (item.enabledState.ActiveSelf, item.disabledState.ActiveSelf));
    }

    [Fact]
    public void A_picture_follows_the_theme()
    {
        using var host = GameHost.StartRunning();
        var options = (IGameOptionsService)App.Get(typeof(GameOptionsService))!;
        var image = new SceneObject("icon").AddComponent<Image>();
        // The object stays inactive while the controller is added, so that both sprites are set by
        // the time it wakes and picks one.
        image.SceneObject.SetActive(false);
        var controller = image.SceneObject.AddComponent<DarkThemeSpriteController>();
        (controller.normalSprite, controller.darkSprite) = ("icons/sun", "icons/moon");
        image.SceneObject.SetActive(true);
        Assert.Equal("icons/sun", image.Sprite);

        // No frame is run between the switch and the check, so the picture must change at once.
        options.DarkMode = true;
        Assert.Equal("icons/moon", image.Sprite);
        options.DarkMode = false;
        Assert.Equal("icons/sun", image.Sprite);
    }

    [Fact]
    public void The_wheel_turns_clockwise_once_per_rotation_time_and_stays_within_a_turn()
    {
        // Frames of 0.1 seconds against a turn of 2 seconds give 360 × 0.1 / 2 = 18 degrees a
        // frame: 180 after ten frames, and 450 after twenty-five, which wraps to 90.
        using var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 0.1 });
        var node = new SceneObject("wheel");
        var wheel = node.AddComponent<LoadingWheel>();
        wheel._wheel = new SceneObject("dots", node);
        wheel._rotationTime = 2f;
        var angles = new List<float>();
        for (var i = 0; i < 25; i++)
        {
            host.Step();
            angles.Add(wheel._wheel.LocalRotation);
        }

        Assert.Equal(18f, angles[0], 3);
        Assert.Equal(180f, angles[9], 3);
        Assert.All(angles, angle => Assert.InRange(angle, 0f, 360f));
        Assert.Equal(90f, angles[24], 2);
        // A rotation time of zero would mean dividing by zero; the wheel must stand still at its
        // last angle instead.
        wheel._rotationTime = 0f;
        host.Step();
        Assert.Equal(90f, wheel._wheel.LocalRotation, 2);
    }
}
