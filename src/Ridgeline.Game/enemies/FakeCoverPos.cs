using Ridgeline.Engine;

namespace Ridgeline.Game;

public partial class FakeCoverPos : Behaviour { }
