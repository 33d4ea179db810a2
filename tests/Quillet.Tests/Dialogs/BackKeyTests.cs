/*
 * Follows the back key through BackController: an open dialog takes it first, then the registered
 * page action, and if neither answers in the home scene the player is asked whether to quit.
 * LastResult tells whether the key was handled, and QuitDialog holds the question while it is
 * open. Each test sends keys through the headless host and reads the outcome from the controller,
 * the dialog stack and the engine.
 */
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Tests.Dialogs;

public sealed class BackKeyTests
{
    [Fact]
    public void Back_key_with_no_handler_answers_false_and_asks_whether_to_quit_and_a_second_back_cancels_the_question()
    {
        using var f = new DialogFixture();
        var back = BackController.Instance;
        back.Init();
        f.Host.Key(Key.Back);

        Assert.False(back.LastResult);
        var quit = back.QuitDialog;
        Assert.NotNull(quit);
        Assert.Equal(DialogFixture.Text("TXT_NO_90001"), quit!.Find("txt_content")!.GetComponent<Label>()!.Text);

        // This key goes to the open question and cancels it, so the stack is empty and no quit is
        // requested. The third press then has to ask afresh before OK can be tapped.
        f.Host.Key(Key.Back);
        Assert.Equal(0, f.Dialogs.Count);
        Assert.False(f.Engine.QuitRequested);

        f.Host.Key(Key.Back);
        quit = back.QuitDialog!;
        f.Tap(quit, "btn_ok");
        Assert.True(f.Engine.QuitRequested);
        Assert.True(f.Store.FlushCount > 0);
    }

    [Fact]
    public void A_handled_back_key_answers_true_and_the_last_registered_action_wins()
    {
        using var f = new DialogFixture();
        var back = BackController.Instance;
        var calls = new List<string>();
        // Registering again replaces the action rather than chaining it: this one returns false,
        // yet the outcome is true and "list" is never logged.
        back.SetCallBack(() => { calls.Add("list"); return false; });
        back.SetCallBack(() => { calls.Add("page"); return true; });
        f.Host.Key(Key.Back);

        Assert.Equal(new[] { "page" }, calls);
        Assert.True(back.LastResult);
        Assert.False(f.Dialogs.IsShow());
    }

    [Fact]
    public void Cancelling_the_quit_question_keeps_the_game_and_the_next_back_asks_again()
    {
        using var f = new DialogFixture();
        var back = BackController.Instance;
        f.Host.Key(Key.Back);
        f.Tap(back.QuitDialog!, "btn_cancel");
        Assert.False(f.Engine.QuitRequested);
        Assert.False(f.Dialogs.IsShow());

        f.Host.Key(Key.Back);
        Assert.NotNull(back.QuitDialog);
    }

    [Fact]
    public void Outside_the_home_scene_an_unhandled_back_key_asks_nothing()
    {
        using var f = new DialogFixture();
        // The scene gets a canvas with the shell's layers, so it differs from home by more than
        // being empty, and the missing question comes from the scene rule.
        f.Engine.Scenes.Register("Vorn", _ => Quillet.Shell.ShellLayers.Create(SceneObject.Create("Canvas")));
        var back = BackController.Instance;
        back.Init();
        f.Engine.Scenes.Load("Vorn");
        f.Host.Key(Key.Back);
        Assert.False(back.LastResult);
        Assert.Null(back.QuitDialog);
    }
}
