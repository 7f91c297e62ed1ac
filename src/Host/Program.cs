using Host;

return HostProgram.Run(args);
