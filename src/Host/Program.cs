using Engine;
using Host;

HostOutputs.Take();
// The client's collections over value types, compiled while the start-up runs rather than in the frames that first use them.
CodeWarmUp.Start(typeof(FirstScene).Assembly, typeof(World).Assembly);
return HostProgram.Run(args);
