using Ridgeline.Engine;

namespace Ridgeline.Game;

public partial class PlayerWeaponsAmmos : Behaviour { }
