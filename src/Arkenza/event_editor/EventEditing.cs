using System.Globalization;
using Arkenza.Agenda;
using Arkenza.Ui;
using DetailEvent = Arkenza.Agenda.itemDetalleEvento;

namespace Arkenza.EventEditor;

/// <summary>
/// The editor's doors from the agenda: a new event, a change, a copy and a delete. Each form lives from its
/// opening to its save or its Back; the agenda reloads after every write.
/// </summary>
public sealed class EventEditing(EditorContext context) : IEventEditing
{
    /// <summary>The form now shown, for tests; null when none is.</summary>
    public EventEditor? Current { get; private set; }

    /// <summary>The running opening or delete, for tests.</summary>
    public Task Running { get; private set; } = Task.CompletedTask;

    public void New(IEditorSpace space) => Running = Open(space, editor => editor.OpenNew().ContinueWith(_ => true, TaskScheduler.Current));

    /// <summary>The form lies over the detail, which Back uncovers again.</summary>
    public void Edit(IEditorSpace space, DetailEvent e) =>
        Running = Open(space, editor => editor.OpenStored(e.codigo.ToString(CultureInfo.InvariantCulture), duplicate: false));

    /// <summary>
    /// A plain confirmation, then the copy opens as a new event; its photo name goes with it. Once it is filled the
    /// detail closes, so that Back leaves the copy for the agenda's pages.
    /// </summary>
    public async Task Duplicate(IEditorSpace space, DetailEvent e)
    {
        if (!await context.Hub.Confirm(context.Texts["lblBikoiztu"])) return;
        Running = Open(space, editor => editor.OpenStored(e.codigo.ToString(CultureInfo.InvariantCulture), duplicate: true), copy: true);
        await Running;
    }

    private async Task Open(IEditorSpace space, Func<EventEditor, Task<bool>> fill, bool copy = false)
    {
        var editor = new EventEditor(context);
        Current = editor;
        editor.Saved += async () =>
        {
            space.HideEditor();
            space.CloseDetail();
            await space.Reload();
        };
        editor.Closed += space.HideEditor;
        space.ShowEditor(editor);
        space.EditorClosed += Gone;
        void Gone(object? shown)
        {
            if (shown != editor) return;
            space.EditorClosed -= Gone;
            Closed(editor);
        }
        if (!await fill(editor)) space.HideEditor();
        else if (copy && Current == editor) space.CloseDetail();
    }

    /// <summary>Closes the shown form's resources once the agenda has taken it off the screen.</summary>
    public void Closed(object? editor)
    {
        if (editor is not EventEditor e) return;
        e.Detach();
        if (Current == e) Current = null;
    }

    /// <summary>
    /// A series member is asked which to delete, a single event only to confirm. The answer closes the detail at
    /// once, so the delete cannot be sent twice; a failure says so, a success is told and then reloads the agenda.
    /// </summary>
    public Task Delete(IEditorSpace space, DetailEvent e) => Running = DeleteCore(space, e);

    private async Task DeleteCore(IEditorSpace space, DetailEvent e)
    {
        var series = e.codEventoPrincipal > 0;
        bool whole;
        if (series)
        {
            var chosen = await context.Hub.Choose(context.Texts["lblEzabatuSerie"], [context.Texts["bEliminarEste"], context.Texts["bEliminarSerie"]]);
            if (chosen is null) return;
            whole = chosen == 1;
        }
        else
        {
            if (!await context.Hub.Confirm(context.Texts["lblEzabatu"])) return;
            whole = false;
        }
        space.CloseDetail();
        var done = await context.Hub.WhileWaiting(context.Api.Delete(e.codigo, series ? e.codEventoPrincipal : -1, whole, guztiak: false, CancellationToken.None), small: true);
        if (done.Failed)
        {
            context.Hub.Notice(context.Texts["lblAvisoError"]);
            return;
        }
        // The agenda reloads once the notice has been read.
        context.Hub.Notice(context.Texts["lblAvisoEliminado"]);
        await Task.Delay(OverlayHost.NoticeTime, context.Time, CancellationToken.None);
        await space.Reload();
    }
}
