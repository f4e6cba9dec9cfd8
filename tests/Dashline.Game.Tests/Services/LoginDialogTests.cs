/*
 * Drives a LoginDialog in a bare World through its fields, buttons and keys, and checks what it
 * hands back to whoever asked. The constructor creates the dialog and runs one frame; Open then
 * asks with _answers.Add, so every answer, a cancel's null included, lands in _answers in order.
 * The tests compare that list with the state of the panel and fields. xUnit builds a new instance
 * for each case, so world and list start fresh each time. The last test lets FacebookOperation do
 * the asking, with a FakeWebClient behind it.
 */
using Dashline.Engine.Input;
using Dashline.Engine.Scenes;
using Dashline.Game.Economy;

namespace Dashline.Game.Tests.Services;

public sealed class LoginDialogTests : IDisposable
{
    private readonly World _world = new();
    private readonly LoginDialog _dialog;
    private readonly List<LoginCredentials?> _answers = new();

    public LoginDialogTests()
    {
        _dialog = LoginDialog.Create(_world);
        Frames(1);
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheDialog_IsTheScenesPrompt_AndOpensOnlyWhenAsked()
    {
        Assert.Same(_dialog, GameAccounts.Of(_world).Prompt);
        Assert.False(_dialog.panel!.ActiveSelf);

        Open();
        Assert.True(_dialog.panel.ActiveSelf);
        Assert.True(_dialog.nameField!.IsFocused);
        Assert.True(_dialog.passwordField!.Masked);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("escape")]
    public void Cancelling_AnswersNothing_ClosesAndForgetsThePassword(string how)
    {
        Open();
        _dialog.nameField!.Text = "Ada";
        _dialog.passwordField!.Text = "secret-1";
        if (how == "button")
        {
            _dialog.cancelButton!.Click();
        }
        else
        {
            Press(Key.Escape);
        }

        Assert.Equal(new LoginCredentials?[] { null }, _answers);
        Assert.False(_dialog.IsOpen);
        Assert.False(_dialog.panel!.ActiveSelf);
        Assert.Empty(_dialog.passwordField.Text);
    }

    /// <summary>
    /// " A " is three characters long but only one after trimming, so the name's minimum of 2
    /// counts the trimmed text. "12345" is one short of the password's 6.
    /// </summary>
    [Theory]
    [InlineData(" A ", "secret-1", "Type a name of at least 2 characters.")]
    [InlineData("Ada", "12345", "Type a password of at least 6 characters.")]
    public void WhatCannotBeALogin_KeepsTheDialogOpen_WithAHint(string name, string password, string hint)
    {
        Open();
        _dialog.nameField!.Text = name;
        _dialog.passwordField!.Text = password;
        _dialog.submitButton!.Click();

        Assert.Empty(_answers);
        Assert.True(_dialog.IsOpen);
        Assert.Equal(hint, _dialog.hintText!.Text);
    }

    [Fact]
    public void Enter_GoesFromTheNameToThePassword_ThenLogsInWithTheTrimmedName()
    {
        Open();
        _dialog.nameField!.Text = "  Ada Lovelace ";
        Press(Key.Enter);
        Assert.Empty(_answers);
        Assert.True(_dialog.passwordField!.IsFocused);

        _dialog.passwordField.Text = "engine42";
        Press(Key.Enter);

        Assert.Equal(new[] { new LoginCredentials("Ada Lovelace", "engine42") }, _answers);
        Assert.Empty(_dialog.passwordField.Text);
        Assert.False(_dialog.panel!.ActiveSelf);
    }

    [Fact]
    public void ASecondAskWhileOpen_IsAnsweredAsCancelled_AndTheFirstStillWaits()
    {
        Open();
        // Starts as a non-null value, so the null check below proves that the callback ran and did
        // not just find an untouched variable.
        LoginCredentials? second = new("x", "y");
        _dialog.Ask(c => second = c);

        Assert.Null(second);
        Assert.True(_dialog.IsOpen);
    }

    [Fact]
    public void CredentialsPrinted_NeverShowThePassword()
    {
        Assert.DoesNotContain("engine42", new LoginCredentials("Ada", "engine42").ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void TheLoginControl_OpensTheDialog_AndItsAnswerRunsTheChain()
    {
        var web = new FakeWebClient { Respond = _ => (401, FakeWebClient.Json("""{"error":{"message":"wrong password","code":401}}""")) };
        GameAccounts.Of(_world).Web = web;
        var operation = _world.CreateObject("Entry").AddComponent<FacebookOperation>();
        Frames(1);

        operation.CallFBLogin();
        Assert.True(_dialog.IsOpen);
        // Opening the dialog must not reach the network: the request goes out only after the
        // credentials are submitted.
        Assert.Empty(web.Requests);
        _dialog.nameField!.Text = "Ada";
        _dialog.passwordField!.Text = "engine42";
        _dialog.submitButton!.Click();
        // The fake client completes its answer inside Send, so two frames are enough for the
        // operation to take up the 401 and drop Busy.
        Frames(2);

        Assert.Equal("/api/login", Assert.Single(web.Requests).Address.AbsolutePath);
        Assert.False(operation.Busy);
        Assert.False(_world.Prefs.HasKey(PreferenceKeys.FacebookUserId));
    }

    private void Open() => _dialog.Ask(_answers.Add);

    /// <summary>
    /// Holds the key for one frame and releases it for the next, so that two presses in a row, as
    /// in the Enter test, are two separate key strokes and not one long hold.
    /// </summary>
    private void Press(Key key)
    {
        _world.Input.SetKey(key, true);
        Frames(1);
        _world.Input.SetKey(key, false);
        Frames(1);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _world.Frame(1f / 60f);
        }
    }
}
