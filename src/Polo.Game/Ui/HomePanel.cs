using Polo.Engine;

namespace Polo.Game.Ui;

/// <summary>Marks the home screen; it has no behaviour of its own.</summary>
public class HomePanel : MonoBehaviour;
