using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;

namespace Polo.Game.Ui;

/// <summary>Lets a widget take the pointer only while its object is active in the hierarchy.</summary>
public class IgnoreUiRaycastWhenInactive : MonoBehaviour, IRaycastFilter
{
    public bool IsRaycastLocationValid(Vector2 screenPoint, object? eventCamera) => gameObject.activeInHierarchy;
}
