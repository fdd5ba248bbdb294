using Selvaren.Crash;

// "--worker DIR": the app runtime doing first launch, logon and ledger writes until it is killed.
if (args is ["--worker", var dir]) return Worker.Run(dir);
return Controller.Run(args);
