using Ridgeline.Engine;

namespace Ridgeline.Game;

public partial class EnemiesAlerter : Behaviour { }
