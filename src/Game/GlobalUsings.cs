// The game's namespaces (Util, Audio, Story ...) hold names such as Timer that the framework's
// implicit usings would make ambiguous, so the game lists its System usings itself (the engine's
// come from Directory.Build.props, as in every project).
global using System;
global using System.Collections;
global using System.Collections.Generic;
global using System.Linq;
global using System.Numerics;
