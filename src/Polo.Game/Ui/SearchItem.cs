using Polo.Engine;
using Polo.Engine.Ui;

namespace Polo.Game.Ui;

/// <summary>Filters a list's rows by name as the search text changes; case does not matter.</summary>
public class SearchItem : MonoBehaviour
{
    public InputField? searchText;
    public GameObject? content;

    public void OnValueChanged()
    {
        if (content is null || content.transform.childCount == 0) return;
        var wanted = (searchText?.text ?? "").ToLowerInvariant();
        foreach (var row in content.transform.Children)
        {
            var go = row.gameObject;
            go.SetActive(wanted.Length == 0 || go.name.ToLowerInvariant().Contains(wanted, StringComparison.Ordinal));
        }
    }
}
