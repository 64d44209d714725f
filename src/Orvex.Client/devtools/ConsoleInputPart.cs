using Platform;
using Platform.UI;

namespace Orvex.Debugger;

/// <summary>
/// A command line: a line feed typed into <see cref="inputCommand"/> (or Enter, or the enter button) runs
/// the text as a console command and empties the field; the arrow keys, while the field is being
/// edited, browse the command history; <see cref="commands"/> lists the registered commands to pick from.
/// </summary>
public class ConsoleInputPart : Behaviour
{
    public UITextInput? inputCommand;
    public ConsoleCommands? commands;

    // Enter ends the edit; the field takes the focus back in the same frame's late update.
    private bool m_Refocus;

    protected override void OnCreate()
    {
        if (inputCommand is null) return;
        inputCommand.OnValidateInput = OnValidateInput;
        inputCommand.OnSubmit.AddListener(OnSubmitCommand);
    }

    public char OnValidateInput(string text, int charIndex, char addedChar)
    {
        if (addedChar != '\n') return addedChar;
        ExecuteCommand(text);
        return '\0';
    }

    private void OnSubmitCommand(string text)
    {
        ExecuteCommand(text);
        m_Refocus = true;
    }

    public void ExecuteCommand(string text)
    {
        if (inputCommand is not null) inputCommand.Text = "";
        if (!string.IsNullOrEmpty(text)) OrvexDebugger.Instance.ExecuteCommand(text);
    }

    public void LastHistory()
    {
        if (inputCommand is not null) inputCommand.Text = OrvexDebugger.Instance.CommandHistory.Last();
    }

    public void NextHistory()
    {
        if (inputCommand is not null) inputCommand.Text = OrvexDebugger.Instance.CommandHistory.Next();
    }

    protected override void OnLateUpdate()
    {
        if (inputCommand is null) return;
        if (m_Refocus)
        {
            m_Refocus = false;
            inputCommand.ActivateInputField();
        }
        if (!inputCommand.IsFocused) return;
        if (InputState.GetKeyDown(Key.Up)) LastHistory();
        else if (InputState.GetKeyDown(Key.Down)) NextHistory();
    }

    public void OnClickCommands()
    {
        if (commands is not null) commands.SceneObject.SetActive(!commands.SceneObject.ActiveSelf);
    }

    public void OnClickLast() => LastHistory();

    public void OnClickNext() => NextHistory();

    public void OnClickEnter() => ExecuteCommand(inputCommand?.Text ?? "");

    public void SelectCommand(CommandEntry commandEntry)
    {
        commands?.SceneObject.SetActive(false);
        if (inputCommand is null) return;
        inputCommand.Text = commandEntry.command;
        inputCommand.ActivateInputField();
    }
}
