using Avalonia.Controls;

namespace Arkenza.Agenda;

/// <summary>
/// The event editor as the agenda sees it: the agenda offers its buttons to those who may write, and the
/// editor lays its form over the agenda through an <see cref="IEditorSpace"/>.
/// </summary>
public interface IEventEditing
{
    /// <summary>The empty form for a new event.</summary>
    void New(IEditorSpace space);

    /// <summary>The event shown in the detail, opened for a change.</summary>
    void Edit(IEditorSpace space, itemDetalleEvento e);

    /// <summary>A copy of the event as a new one, after a confirmation.</summary>
    Task Duplicate(IEditorSpace space, itemDetalleEvento e);

    /// <summary>Deletes the event, or its whole series, after asking which.</summary>
    Task Delete(IEditorSpace space, itemDetalleEvento e);
}

/// <summary>Where the editor shows itself, and what it asks of the agenda after a write.</summary>
public interface IEditorSpace
{
    /// <summary>Shows the form above the agenda and its detail; Back closes it through the hub's layers.</summary>
    void ShowEditor(Control editor);

    void HideEditor();

    /// <summary>Closes the event detail (a confirmed delete, a copy that opened, a save).</summary>
    void CloseDetail();

    /// <summary>A form left the screen, by a save, a delete or Back.</summary>
    event Action<object?>? EditorClosed;

    /// <summary>After a save or a delete: the form and the detail close, and the agenda reloads every page.</summary>
    Task Reload();
}
