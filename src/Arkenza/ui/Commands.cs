using CommunityToolkit.Mvvm.Input;

namespace Arkenza.Ui;

public static class Commands
{
    /// <summary>
    /// Runs a command as its button would and gives what its method answered; false when it could not run
    /// (one of its own is still running) or answered no outcome.
    /// </summary>
    public static async Task<bool> Outcome(this IAsyncRelayCommand command)
    {
        if (!command.CanExecute(null)) return false;
        await command.ExecuteAsync(null);
        return command.ExecutionTask is Task<bool> { IsCompletedSuccessfully: true, Result: true };
    }
}
