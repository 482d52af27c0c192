using Avalonia.Controls;

namespace Arkenza.Forum;

/// <summary>A category with its colour and counts; a tap opens its topics.</summary>
public sealed partial class CategoryRow : UserControl
{
    public CategoryRow()
    {
        InitializeComponent();
        ForoKategoria.Click += (_, _) =>
        {
            if (DataContext is CategoryRowModel row) RaiseEvent(new ForumTapEventArgs(ForumEvents.Open, row));
        };
    }
}
